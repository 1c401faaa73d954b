namespace Ragfall.Game;

/// <summary>One outfit of the shop's catalogue: how it is unlocked, what it costs and whether it is owned.</summary>
public sealed class OutfitData
{
    public OutfitData(outfit outfit, bool isVideo, Func<int>? getVideo, Action setOwned, int price, bool owned)
    {
        if (price < 0) throw new ArgumentOutOfRangeException(nameof(price), price, "a price is 0 or more");
        this.outfit = outfit;
        this.isVideo = isVideo;
        this.getVideo = getVideo;
        this.setOwned = setOwned ?? throw new ArgumentNullException(nameof(setOwned));
        this.price = price;
        this.owned = owned;
    }

    public outfit outfit { get; }

    /// <summary>Unlocked by rewarded videos rather than coins.</summary>
    public bool isVideo { get; }

    /// <summary>Coins for a coin outfit; videos needed for a video outfit.</summary>
    public int price { get; }

    /// <summary>Owned as read when the catalogue was built, and set on unlock; never set back.</summary>
    public bool owned { get; set; }

    /// <summary>Reads the outfit's stored video counter; absent for the stickman.</summary>
    public Func<int>? getVideo { get; }

    /// <summary>Writes the outfit's ownership true, which also sends "unlock_character".</summary>
    public Action setOwned { get; }

    /// <summary>The stored video counter, 0 where there is none.</summary>
    public int Videos => getVideo?.Invoke() ?? 0;

    /// <summary>Videos still to watch before a video outfit unlocks.</summary>
    public int VideosLeft => Math.Max(0, price - Videos);
}
