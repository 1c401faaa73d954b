using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Every colour the game's scenes and screens share, named once: the look sheet's colours first,
/// then the few shades of the game's own that the sheet leaves open.
/// </summary>
public static class Palette
{
    // ---- the world ----

    /// <summary>The sky's gradient, top to horizon.</summary>
    public static readonly Color SkyTop = Color.FromHex("#7EC8F8");
    public static readonly Color SkyHorizon = Color.FromHex("#DDF2FF");

    /// <summary>Platforms, stairs and ramps: light tops, darker sides; the grass far below.</summary>
    public static readonly Color PlatformTop = Color.FromHex("#EDE6DA");
    public static readonly Color PlatformSide = Color.FromHex("#CFC4B3");
    public static readonly Color Ground = Color.FromHex("#B8D8A8");

    /// <summary>Glass at full strength; panes and shards draw it see-through.</summary>
    public static readonly Color Glass = Color.FromHex("#9FE3FF");
    public static readonly Color LaserCore = Color.FromHex("#FFFFFF");
    public static readonly Color LaserGlow = Color.FromHex("#FF2D55");
    public static readonly Color HammerArm = Color.FromHex("#9AA5B1");
    public static readonly Color HammerHead = Color.FromHex("#5B6673");
    public static readonly Color HammerStripe = Color.FromHex("#FFC43D");
    public static readonly Color Tnt = Color.FromHex("#D7263D");
    public static readonly Color TntBand = Color.FromHex("#FFFFFF");
    public static readonly Color FanHousing = Color.FromHex("#44546A");
    public static readonly Color FanBlades = Color.FromHex("#CFD8E3");
    public static readonly Color PadTop = Color.FromHex("#2EC27E");
    public static readonly Color PadBase = Color.FromHex("#1E8E5A");

    /// <summary>The cars' body colours, in the order of the level file's colour names.</summary>
    public static readonly IReadOnlyList<Color> CarBodies = [Color.FromHex("#FF6B35"), Color.FromHex("#4D96FF"), Color.FromHex("#FFD23F")];

    // ---- the screens ----

    /// <summary>PUSH, NEXT, RETRY; the outline of the labels on them.</summary>
    public static readonly Color Primary = Color.FromHex("#FFB400");
    public static readonly Color PrimaryDeep = Color.FromHex("#B86E00");

    /// <summary>Every other button.</summary>
    public static readonly Color Secondary = Color.FromHex("#4DA3FF");

    /// <summary>Text, and the outline of the big white numbers.</summary>
    public static readonly Color Ink = Color.FromHex("#2B2D42");

    public static readonly Color StarGold = Color.FromHex("#FFD23F");
    public static readonly Color StarRim = Color.FromHex("#E0A800");
    public static readonly Color StarEmpty = Color.FromHex("#D9DEE5");

    /// <summary>Success and failure notices; also the switch that is on and the close buttons.</summary>
    public static readonly Color Success = Color.FromHex("#2EC27E");
    public static readonly Color Failure = Color.FromHex("#FF5A5F");

    // ---- the game's own shades ----

    /// <summary>The outline of text on a success-green button.</summary>
    public static readonly Color SuccessDeep = Color.FromHex("#17704A");

    /// <summary>Quiet text on a white panel: targets, hints.</summary>
    public static readonly Color Muted = Color.FromHex("#6B7186");

    /// <summary>What is locked or off: locked level numbers and padlocks, a switch that is off.</summary>
    public static readonly Color Locked = Color.FromHex("#9AA5B1");
    public static readonly Color SwitchOff = Color.FromHex("#B8C0CC");

    /// <summary>The empty part of a bar on a white panel.</summary>
    public static readonly Color Track = Color.FromHex("#E9EDF2");

    /// <summary>Ink see-through: bars and counter chips over the sky.</summary>
    public static readonly Color Shade = Ink.WithAlpha(0.4f);

    /// <summary>The soft drop shadow under pills and panels.</summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.25f);

    /// <summary>The push-power gauge's fill.</summary>
    public static readonly Color Gauge = Color.FromHex("#FF6B35");
}
