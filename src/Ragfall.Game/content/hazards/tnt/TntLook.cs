using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A lit charge blinks, faster as its fuse runs out, and swells a little on each blink.</summary>
public sealed class TntLook : Behaviour
{
    public TNT? charge;
    public MeshRenderer? crate;
    public Transform? body;

    /// <summary>The pale flash of a blink.</summary>
    public static readonly Color Flash = Color.FromHex("#FFF1C9");

    protected override void Update()
    {
        if (charge is null || crate is null || !TNT.anyBoomed || charge.boomed) return;
        float left = MathF.Max(0f, charge.lifeTime - charge.life);
        // Blinks quicken from 4 to 16 a second as the fuse burns down.
        float rate = 16f - 12f * Math.Clamp(left / 0.5f, 0f, 1f);
        bool on = MathF.Sin(charge.life * rate * MathF.Tau) > 0f;
        crate.Material.Color = on ? Flash : Palette.Tnt;
        if (body is not null) body.LocalScale = new System.Numerics.Vector3(on ? 1.08f : 1f);
    }
}
