namespace Ragfall.Game;

/// <summary>The shop's fourteen outfits in card order, with how each is unlocked and what it costs.</summary>
public static class OutfitCatalogue
{
    public const int CoinPrice = 2500;
    public const int BoxPrice = 1500;

    private readonly record struct Row(outfit Outfit, bool IsVideo, int Price);

    private static readonly Row[] Rows =
    [
        new(outfit.stickman, false, 0),
        new(outfit.freddy, true, 4),
        new(outfit.duck, false, CoinPrice),
        new(outfit.dove, true, 1),
        new(outfit.llama, true, 2),
        new(outfit.woman, false, CoinPrice),
        new(outfit.robot, false, CoinPrice),
        new(outfit.car, true, 1),
        new(outfit.rubber_sea, false, CoinPrice),
        new(outfit.rubber_duck, true, 2),
        new(outfit.fizzo, true, 2),
        new(outfit.box_guy1, false, BoxPrice),
        new(outfit.box_guy2, false, BoxPrice),
        new(outfit.box_guy3, false, BoxPrice),
    ];

    /// <summary>Builds the catalogue from the stored progress; record i is outfit i.</summary>
    public static List<OutfitData> Build(UIController root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var list = new List<OutfitData>(Rows.Length);
        foreach (var row in Rows)
        {
            var o = row.Outfit;
            // The stickman is everyone's from the start, whatever its key holds.
            bool owned = o == outfit.stickman || root.IsOwned(o);
            Func<int>? getVideo = o == outfit.stickman ? null
                : OutfitKeys.VideoKey(o) is null ? () => 0
                : () => root.GetVideoCount(o);
            list.Add(new OutfitData(o, row.IsVideo, getVideo, () => root.SetOwned(o, true), row.Price, owned));
        }
        return list;
    }
}
