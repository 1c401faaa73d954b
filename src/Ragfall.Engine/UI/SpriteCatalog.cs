/*
 * Builds a fixed table of sprite descriptions once, when the type is initialised, and answers
 * lookups from it for the rest of the run. Build makes the list and indexes it by name; Get,
 * TryGet and All only read the result. Callers share the same Sprite instances, whose properties
 * have no setters.
 */
using System.Numerics;

namespace Ragfall.Engine;

/// <summary>The game's sprites, all drawn by code in the backend; look them up by name.</summary>
public static class SpriteCatalog
{
    /// <summary>
    /// Filled by the static initialiser, so a bad size, a border that does not fit or a repeated
    /// name in Build surfaces as a TypeInitializationException on first use, and later uses fail
    /// too.
    /// </summary>
    private static readonly Dictionary<string, Sprite> ByName = Build();

    /// <summary>
    /// A view of the table's values, not a copy; Dictionary promises no order, so don't rely on the
    /// list's.
    /// </summary>
    public static IReadOnlyCollection<Sprite> All => ByName.Values;

    /// <summary>
    /// For names that must exist: a miss throws with the name in the message, where TryGet returns
    /// false.
    /// </summary>
    public static Sprite Get(string name) =>
        ByName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}'");

    /// <summary>
    /// On a miss the sprite is null although its type says otherwise; the null-forgiving mark only
    /// quiets the compiler, so check the result first.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite) => ByName.TryGetValue(name, out sprite!);

    private static Dictionary<string, Sprite> Build()
    {
        // Borders run left, bottom, right, top and must fit the size: the panel's 48 + 48 leaves
        // 32 of 128 units to stretch across, and 56 + 48 leaves 24 upward.
        var list = new[]
        {
            // Panels: white, 40 px corners, with their drop shadow drawn inside the lower border.
            new Sprite("panel", new Vector2(128, 128), new Vector4(48, 56, 48, 48)),
            // Buttons: a face over a darker lip along the bottom edge.
            new Sprite("button", new Vector2(128, 128), new Vector4(44, 52, 44, 44)),
            new Sprite("card", new Vector2(96, 96), new Vector4(32, 38, 32, 32)),
            new Sprite("bar", new Vector2(96, 96), new Vector4(40, 40, 40, 40)),
            new Sprite("circle", new Vector2(128, 128)),
            new Sprite("ring", new Vector2(128, 128)),
            new Sprite("star", new Vector2(128, 128), tintable: false),
            new Sprite("star_outline", new Vector2(128, 128)),
            new Sprite("coin", new Vector2(96, 96), tintable: false),
            new Sprite("bone", new Vector2(128, 64), tintable: false),
            // One broken-bone picture per limb, named after the limb.
            new Sprite("bone_head", new Vector2(240, 240), tintable: false),
            new Sprite("bone_body", new Vector2(240, 240), tintable: false),
            new Sprite("bone_left_arm", new Vector2(240, 240), tintable: false),
            new Sprite("bone_left_hand", new Vector2(240, 240), tintable: false),
            new Sprite("bone_right_arm", new Vector2(240, 240), tintable: false),
            new Sprite("bone_right_hand", new Vector2(240, 240), tintable: false),
            new Sprite("bone_left_leg", new Vector2(240, 240), tintable: false),
            new Sprite("bone_left_foot", new Vector2(240, 240), tintable: false),
            new Sprite("bone_right_leg", new Vector2(240, 240), tintable: false),
            new Sprite("bone_right_foot", new Vector2(240, 240), tintable: false),
            new Sprite("hand", new Vector2(112, 136), tintable: false),
            new Sprite("arrow", new Vector2(96, 112)),
            new Sprite("lock", new Vector2(96, 112)),
            new Sprite("check", new Vector2(112, 96)),
            new Sprite("gear", new Vector2(112, 112)),
            new Sprite("play", new Vector2(96, 96)),
            new Sprite("video", new Vector2(112, 80)),
            new Sprite("sound_on", new Vector2(112, 96)),
            new Sprite("sound_off", new Vector2(112, 96)),
            new Sprite("music_on", new Vector2(96, 96)),
            new Sprite("music_off", new Vector2(96, 96)),
            new Sprite("vibrate_on", new Vector2(112, 96)),
            new Sprite("vibrate_off", new Vector2(112, 96)),
            new Sprite("replay", new Vector2(96, 96)),
        };
        // Ordinal comparison makes names case-sensitive: "Coin" does not find "coin".
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Add, unlike the indexer, throws on a repeated name, so one entry can't silently replace
        // another.
        foreach (var s in list) map.Add(s.Name, s);
        return map;
    }
}
