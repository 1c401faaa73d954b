/*
 * Gives the parts of the hazards their own colour names, most of them taken from the shared
 * Palette and the rest set here from hex values. The fields take their values once, when the type
 * is initialised, while CarBodies asks Palette at each read.
 */
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The hazards' palette.</summary>
public static class HazardColors
{
    /// <summary>
    /// Same tint as GlassShard but fainter, alpha 0.35 against 0.55, so more of the scene shows
    /// through.
    /// </summary>
    public static readonly Color Glass = Palette.Glass.WithAlpha(0.35f);
    public static readonly Color GlassShard = Palette.Glass.WithAlpha(0.55f);
    public static readonly Color GlassEdge = Color.FromHex("#F2FCFF");
    public static readonly Color LaserCore = Palette.LaserCore;
    public static readonly Color LaserGlow = Palette.LaserGlow;
    public static readonly Color Machine = Palette.Ink;
    public static readonly Color HammerArm = Palette.HammerArm;
    public static readonly Color HammerHead = Palette.HammerHead;
    public static readonly Color HammerStripe = Palette.HammerStripe;
    public static readonly Color Tnt = Palette.Tnt;
    public static readonly Color TntBand = Palette.TntBand;
    public static readonly Color TntFlash = Color.FromHex("#FFF1C9");
    public static readonly Color FanHousing = Palette.FanHousing;
    public static readonly Color FanBlade = Palette.FanBlades;
    /// <summary>
    /// White at alpha 0.12, well below the 0.55 of AirStreak, so streaks stand out against it.
    /// </summary>
    public static readonly Color Air = Color.FromHex("#FFFFFF").WithAlpha(0.12f);
    public static readonly Color AirStreak = Color.FromHex("#FFFFFF").WithAlpha(0.55f);
    public static readonly Color PadTop = Palette.PadTop;
    public static readonly Color PadBase = Palette.PadBase;
    /// <summary>
    /// Shares Palette.Ink with Machine: changing that entry recolours both.
    /// </summary>
    public static readonly Color Wheel = Palette.Ink;
    public static readonly Color CarWindow = Color.FromHex("#BFE6FF");
    public static readonly Color Headlight = Color.FromHex("#FFF6C2");
    public static readonly Color TailLight = Palette.Failure;

    /// <summary>Car bodies, in the order of the level file's colour names.</summary>
    public static IReadOnlyList<Color> CarBodies => Palette.CarBodies;
}
