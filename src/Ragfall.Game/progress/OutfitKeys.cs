namespace Ragfall.Game;

/// <summary>
/// The stored keys of each outfit and the parameter its unlock event carries. The words are fixed
/// by the saved progress of existing players and differ from the outfit names in places.
/// </summary>
internal static class OutfitKeys
{
    private static readonly string[] Owned =
    [
        "stickman_owned", "freddy_owned", "duck_owned", "dove_owned", "llama_owned", "woman_owned", "robot_owned",
        "car_owned", "sea_fish_owned", "rubber_duck_owned", "fizzo_owned", "guy_box1_owned", "guy_box2_owned", "guy_box3_owned",
    ];

    private static readonly string?[] Video =
    [
        null, "freddy_video", null, "dove_video", "llama_video", null, null,
        "car_video", null, "rubber_duck_video", "fizzo_video", null, null, null,
    ];

    private static readonly string[] UnlockParameter =
    [
        "stickan", "freddy", "duck", "dove", "llama", "woman", "robot",
        "car", "sea_fish", "rubber_duck", "fizzo", "guy_box1", "guy_box2", "guy_box3",
    ];

    public const int Count = 14;

    public static bool IsValid(int value) => value is >= 0 and < Count;

    public static string OwnedKey(outfit o) => Owned[Index(o)];

    /// <summary>The video-counter key, or null for outfits that are not unlocked by videos.</summary>
    public static string? VideoKey(outfit o) => Video[Index(o)];

    public static string UnlockParameterName(outfit o) => UnlockParameter[Index(o)];

    private static int Index(outfit o) =>
        IsValid((int)o) ? (int)o : throw new ArgumentOutOfRangeException(nameof(o), (int)o, "an outfit is 0 to 13");
}
