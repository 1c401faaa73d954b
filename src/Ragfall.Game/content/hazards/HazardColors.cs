using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The hazards' palette.</summary>
public static class HazardColors
{
    public static readonly Color Glass = Color.FromHex("#9FE3FF").WithAlpha(0.35f);
    public static readonly Color GlassShard = Color.FromHex("#9FE3FF").WithAlpha(0.55f);
    public static readonly Color GlassEdge = Color.FromHex("#F2FCFF");
    public static readonly Color LaserCore = Color.FromHex("#FFFFFF");
    public static readonly Color LaserGlow = Color.FromHex("#FF2D55");
    public static readonly Color Machine = Color.FromHex("#2B2D42");
    public static readonly Color HammerArm = Color.FromHex("#9AA5B1");
    public static readonly Color HammerHead = Color.FromHex("#5B6673");
    public static readonly Color HammerStripe = Color.FromHex("#FFC43D");
    public static readonly Color Tnt = Color.FromHex("#D7263D");
    public static readonly Color TntBand = Color.FromHex("#FFFFFF");
    public static readonly Color TntFlash = Color.FromHex("#FFF1C9");
    public static readonly Color FanHousing = Color.FromHex("#44546A");
    public static readonly Color FanBlade = Color.FromHex("#CFD8E3");
    public static readonly Color Air = Color.FromHex("#FFFFFF").WithAlpha(0.12f);
    public static readonly Color AirStreak = Color.FromHex("#FFFFFF").WithAlpha(0.55f);
    public static readonly Color PadTop = Color.FromHex("#2EC27E");
    public static readonly Color PadBase = Color.FromHex("#1E8E5A");
    public static readonly Color Wheel = Color.FromHex("#2B2D42");
    public static readonly Color CarWindow = Color.FromHex("#BFE6FF");
    public static readonly Color Headlight = Color.FromHex("#FFF6C2");
    public static readonly Color TailLight = Color.FromHex("#FF5A5F");

    /// <summary>Car bodies, in the order of the level file's colour names.</summary>
    public static readonly Color[] CarBodies = [Color.FromHex("#FF6B35"), Color.FromHex("#4D96FF"), Color.FromHex("#FFD23F")];
}
