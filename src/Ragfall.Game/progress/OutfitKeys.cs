namespace Ragfall.Game;

/// <summary>
/// The stored keys of each outfit, the parameter its unlock event carries, and whether the level
/// flow's after-win offer counts it. The words are fixed by the saved progress of existing players
/// and differ from the outfit names in places.
/// </summary>
internal static class OutfitKeys
{
    /// <param name="Owned">the ownership key</param>
    /// <param name="Video">the video-counter key, for outfits unlocked by videos</param>
    /// <param name="UnlockParameter">the parameter of the "unlock_character" event</param>
    /// <param name="StarOffer">a win with enough stars offers an outfit while one of these is not owned</param>
    private readonly record struct Row(string Owned, string? Video, string UnlockParameter, bool StarOffer);

    // Indexed by the outfit's value. The stickman is always owned and the car is left out of the offer test.
    private static readonly Row[] Rows =
    [
        new("stickman_owned", null, "stickan", StarOffer: false),
        new("freddy_owned", "freddy_video", "freddy", StarOffer: true),
        new("duck_owned", null, "duck", StarOffer: true),
        new("dove_owned", "dove_video", "dove", StarOffer: true),
        new("llama_owned", "llama_video", "llama", StarOffer: true),
        new("woman_owned", null, "woman", StarOffer: true),
        new("robot_owned", null, "robot", StarOffer: true),
        new("car_owned", "car_video", "car", StarOffer: false),
        new("sea_fish_owned", null, "sea_fish", StarOffer: true),
        new("rubber_duck_owned", "rubber_duck_video", "rubber_duck", StarOffer: true),
        new("fizzo_owned", "fizzo_video", "fizzo", StarOffer: true),
        new("guy_box1_owned", null, "guy_box1", StarOffer: true),
        new("guy_box2_owned", null, "guy_box2", StarOffer: true),
        new("guy_box3_owned", null, "guy_box3", StarOffer: true),
    ];

    public const int Count = 14;

    public static bool IsValid(int value) => value is >= 0 and < Count;

    public static string OwnedKey(outfit o) => Rows[Index(o)].Owned;

    /// <summary>The video-counter key, or null for outfits that are not unlocked by videos.</summary>
    public static string? VideoKey(outfit o) => Rows[Index(o)].Video;

    public static string UnlockParameterName(outfit o) => Rows[Index(o)].UnlockParameter;

    /// <summary>Whether the level flow's after-win test looks at this outfit's ownership.</summary>
    public static bool CountsForStarOffer(outfit o) => Rows[Index(o)].StarOffer;

    private static int Index(outfit o) =>
        IsValid((int)o) ? (int)o : throw new ArgumentOutOfRangeException(nameof(o), (int)o, "an outfit is 0 to 13");
}
