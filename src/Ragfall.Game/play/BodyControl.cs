using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The ragdoll's root: turns limb impacts into force points, aims and pushes the body.</summary>
public sealed class BodyControl : Behaviour
{
    /// <summary>The body has been launched in this level.</summary>
    public static bool pushed;

    /// <summary>A limb is being aimed at.</summary>
    public static bool isChoseTarget;

    public int push_factor = 1;
    public int break_force = 100;
    public List<LimbCollision> limbs = new();
    public bool endgame;

    public int force_total;

    /// <summary>Raised at the start of every impact, for hazards' and tests' eyes.</summary>
    public event Action<limbType, int, Vector3>? Impacted;

    /// <summary>One impact of strength <paramref name="force"/> on a limb at a world position.</summary>
    public void Impact(limbType limbType, int force, Vector3 pos)
    {
        Impacted?.Invoke(limbType, force, pos);
    }

    public void Push()
    {
    }
}
