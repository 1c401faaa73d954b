using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds a bounce pad standing on its position: a dark green base with a bright cushion on top that squashes when struck.</summary>
public static class BouncePadBuilder
{
    private const float Height = 0.5f;
    private const float BaseHeight = 0.3f;

    /// <summary>The cream stripe across the cushion, so a squash reads.</summary>
    private static readonly Color Mark = Color.FromHex("#FFF1C9");

    public static BounceCollision Build(Runtime runtime, LevelBouncePad data, Transform parent)
    {
        var pad = new SceneObject(runtime, "bounce_pad", parent);
        pad.Transform.LocalPosition = data.Position + new Vector3(0, Height / 2, 0);
        pad.Transform.LocalRotation = Mathx.Euler(0, data.Yaw, 0);
        pad.AddComponent<BoxCollider>().Size = new Vector3(data.Size.X, Height, data.Size.Y);

        MeshParts.Part(pad.Transform, "base", Mesh.Box(data.Size.X, BaseHeight, data.Size.Y), Palette.PadBase,
            new Vector3(0, -Height / 2 + BaseHeight / 2, 0));
        var cushion = new SceneObject(runtime, "cushion", pad.Transform);
        cushion.Transform.LocalPosition = new Vector3(0, -Height / 2 + BaseHeight, 0);
        float top = Height - BaseHeight;
        MeshParts.Part(cushion.Transform, "top", Mesh.Box(data.Size.X * 0.9f, top, data.Size.Y * 0.9f), Palette.PadTop, new Vector3(0, top / 2, 0));
        MeshParts.Part(cushion.Transform, "mark", Mesh.Box(data.Size.X * 0.5f, 0.02f, data.Size.Y * 0.12f), Mark, new Vector3(0, top + 0.01f, 0));

        pad.AddComponent<PadSquash>().cushion = cushion.Transform;
        return pad.AddComponent<BounceCollision>();
    }
}
