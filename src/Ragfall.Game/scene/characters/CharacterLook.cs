using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>How one outfit's doll looks and feels: its colours, proportions, extras and tuning.</summary>
public sealed class CharacterLook
{
    public required outfit Outfit { get; init; }

    /// <summary>Points above which one impact hurts (twice this breaks a bone).</summary>
    /// <remarks>An impact is worth 30 × speed² points, so 500 breaks a bone from about 6 m/s: the hard
    /// landings of a tumble, not every bump on the way down.</remarks>
    public int BreakForce { get; init; } = 500;

    /// <summary>The aimed limb's launch speed, in metres per second, for a full gauge before the level bonus.</summary>
    /// <remarks>The doll keeps the limb's share of the whole mass of it: about 0.1 for a hand or foot,
    /// 0.16 for the torso, so a full push throws it off at 6 to 10 m/s.</remarks>
    public int PushFactor { get; init; } = 64;

    public Color Head { get; init; } = Color.White;
    public Color Torso { get; init; } = Color.White;
    public Color UpperArms { get; init; } = Color.White;
    public Color LowerArms { get; init; } = Color.White;
    public Color UpperLegs { get; init; } = Color.White;
    public Color LowerLegs { get; init; } = Color.White;

    /// <summary>Eyes and mouth.</summary>
    public Color Face { get; init; } = Palette.Ink;

    /// <summary>Eyes drawn at full brightness, for lamps and screens.</summary>
    public bool GlowingEyes { get; init; }

    /// <summary>A cube instead of a ball for the head.</summary>
    public bool BoxHead { get; init; }

    /// <summary>Made of rubber: shinier-looking, a little bouncy.</summary>
    public bool Rubber { get; init; }

    public float HeadRadius { get; init; } = 0.22f;

    /// <summary>Thickness of the torso relative to the stickman's.</summary>
    public float Girth { get; init; } = 1f;

    /// <summary>Thickness of arms and legs relative to the stickman's.</summary>
    public float LimbGirth { get; init; } = 1f;

    /// <summary>Adds the outfit's extras (caps, beaks, ears, wheels) to the built limbs.</summary>
    public Action<CharacterParts>? Dress { get; init; }
}
