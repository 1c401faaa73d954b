using Raylib_cs;

namespace Ragfall.Engine.Raylib;

// The UI painter's side of render targets: a target image draws the texture its camera drew.
internal sealed partial class UiPainter
{
    /// <summary>Where the textures of render targets are kept; without it target images draw nothing.</summary>
    public RenderTargetPass? Targets { get; set; }

    private void DrawTargetImage(TargetImage image, UiDrawItem item)
    {
        if (image.Target is null || Targets is null || !Targets.TryGet(image.Target, out var texture)) return;
        var color = image.DrawColor;
        color = color with { A = color.A * item.Alpha };
        if (color.A <= 0.001f) return;
        var rt = image.SceneObject.RectTransform!;
        Begin(rt, item.Canvas);
        var rect = rt.Rect;
        if (rect.Width == 0 || rect.Height == 0) return;
        // The UI blends premultiplied colour; the drawn view is opaque, so only the tint needs it.
        var rl = Premultiply(ToRl(color));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        // A drawn texture stores its bottom row first, unlike a sprite: v runs the other way.
        EmitQuad(rect, new Rect(0, 1, 1, -1), rect);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
