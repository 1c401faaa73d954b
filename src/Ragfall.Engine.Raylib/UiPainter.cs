using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Draws the UI canvas over the 3D view: every canvas in sorting order, its graphics in
/// hierarchy order, with canvas-group alpha. Images are textured quads through each element's
/// full matrix (so scale pops and flips show), sliced into nine where the sprite has a border,
/// clipped for linear fills and fanned for radial ones. Labels use the bundled typeface.
/// Canvas space is y up; the window is y down, so every point is flipped on the way out.
/// </summary>
internal sealed partial class UiPainter : IDisposable
{
    private readonly Log _log;
    private readonly UiFonts _fonts;
    private readonly SpriteTextures _sprites;
    private readonly ConditionalWeakTable<Label, UiTextLayout> _layouts = new();
    private readonly Vector2[] _fan = new Vector2[8];

    // Per-draw state: the current element's matrix into window pixels.
    private Matrix4x4 _toWorld;
    private float _scale;
    private float _screenHeight;
    private bool _preloaded;

    public UiPainter(string assetsFolder, Log log)
    {
        _log = log;
        _fonts = new UiFonts(assetsFolder, log);
        _sprites = new SpriteTextures(log);
    }

    /// <summary>Called once per frame after the 3D scene, inside the drawing block.</summary>
    public void Draw(Runtime runtime)
    {
        if (!_preloaded)
        {
            _preloaded = true;
            _sprites.Preload(SpriteCatalog.All);
        }
        runtime.Ui.RefreshCanvases();
        var items = runtime.Ui.BuildDrawList();
        if (items.Count == 0) return;
        _screenHeight = runtime.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            try
            {
                if (item.Graphic is Image image) DrawImage(image, item);
                else if (item.Graphic is Label label) DrawLabel(label, item);
                else if (item.Graphic is TargetImage target) DrawTargetImage(target, item);
            }
            catch (Exception e)
            {
                // One bad element must not take the whole screen down with it.
                _log.Error($"drawing {item.Graphic} failed: {e.Message}");
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- images ----

    private void DrawImage(Image image, UiDrawItem item)
    {
        var color = image.DrawColor;
        color = color with { A = color.A * item.Alpha };
        if (color.A <= 0.001f) return;
        var rt = image.SceneObject.RectTransform!;
        Begin(rt, item.Canvas);
        var rect = image.DrawRect(rt.Rect);
        if (rect.Width == 0 || rect.Height == 0) return;

        Texture2D? texture = image.Sprite is null ? null : _sprites.Get(image.Sprite);
        uint tex = texture?.Id ?? Rlgl.GetTextureIdDefault();
        var rl = ToRl(color);
        var sprite = texture is null ? null : image.Sprite;

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(rect, image, tex, rl);
            return;
        }

        var clip = rect;
        if (image.Type == ImageType.Filled)
        {
            if (image.FillAmount <= 0) return;
            clip = LinearFillRect(rect, image);
        }

        bool sliced = sprite is { HasBorder: true } && (image.Type == ImageType.Sliced || image.Type == ImageType.Filled);
        Rlgl.CheckRenderBatchLimit(9 * 4);
        // Begin first: starting a new kind of batch resets its texture to the blank one.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        if (sliced) EmitSliced(rect, clip, sprite!);
        else EmitQuad(rect, new Rect(0, 0, 1, 1), clip);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Rect LinearFillRect(Rect r, Image image)
    {
        float f = image.FillAmount;
        bool fromEnd = (image.FillOrigin & 1) == 1;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return new Rect(fromEnd ? r.XMax - w : r.X, r.Y, w, r.Height);
        }
        float h = r.Height * f;
        return new Rect(r.X, fromEnd ? r.YMax - h : r.Y, r.Width, h);
    }

    /// <summary>Nine slices whose corners keep the border size (shrunk together when the rect is smaller).</summary>
    private void EmitSliced(Rect rect, Rect clip, Sprite sprite)
    {
        var b = sprite.Border;
        var n = sprite.NativeSize;
        float sx = MathF.Min(1f, rect.Width / MathF.Max(b.X + b.Z, 1e-3f));
        float sy = MathF.Min(1f, rect.Height / MathF.Max(b.Y + b.W, 1e-3f));
        Span<float> xs = stackalloc float[] { rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b.Y * sy, rect.YMax - b.W * sy, rect.YMax };
        Span<float> us = stackalloc float[] { 0, b.X / n.X, 1 - b.Z / n.X, 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / n.Y, 1 - b.W / n.Y, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                EmitQuad(cell, new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), clip);
            }
    }

    /// <summary>One quad of <paramref name="r"/> (local units) mapped to <paramref name="uv"/> (y up), cut to <paramref name="clip"/>.</summary>
    private void EmitQuad(Rect r, Rect uv, Rect clip)
    {
        float x0 = MathF.Max(r.X, clip.X), x1 = MathF.Min(r.XMax, clip.XMax);
        float y0 = MathF.Max(r.Y, clip.Y), y1 = MathF.Min(r.YMax, clip.YMax);
        if (x1 <= x0 || y1 <= y0) return;
        float u0 = uv.X + (x0 - r.X) / r.Width * uv.Width, u1 = uv.X + (x1 - r.X) / r.Width * uv.Width;
        float v0 = uv.Y + (y0 - r.Y) / r.Height * uv.Height, v1 = uv.Y + (y1 - r.Y) / r.Height * uv.Height;
        // Textures store their top row first, so v counts down from the top.
        Vertex(x0, y1, u0, 1 - v1);
        Vertex(x0, y0, u0, 1 - v0);
        Vertex(x1, y0, u1, 1 - v0);
        Vertex(x1, y1, u1, 1 - v1);
    }

    private void DrawRadial(Rect rect, Image image, uint tex, RlColor color)
    {
        float amount = image.FillAmount;
        if (amount <= 0) return;
        float start = image.FillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = image.FillClockwise ? -1f : 1f;
        float sweep = amount * 360f;
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;

        // The fan's rim: the start, every rect corner inside the sweep, the end.
        int count = 0;
        _fan[count++] = RimPoint(c, hw, hh, start);
        float cornerDeg = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { cornerDeg, 180 - cornerDeg, 180 + cornerDeg, 360 - cornerDeg };
        Span<float> deltas = stackalloc float[4];
        int nd = 0;
        foreach (var ca in corners)
        {
            float delta = ((dir > 0 ? ca - start : start - ca) % 360 + 360) % 360;
            if (delta > 0 && delta < sweep) deltas[nd++] = delta;
        }
        deltas[..nd].Sort();
        for (int i = 0; i < nd; i++) _fan[count++] = RimPoint(c, hw, hh, start + dir * deltas[i]);
        _fan[count++] = RimPoint(c, hw, hh, start + dir * sweep);

        Rlgl.CheckRenderBatchLimit(count * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < count; i++)
        {
            FanVertex(rect, c);
            FanVertex(rect, _fan[i]);
            FanVertex(rect, _fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 RimPoint(Vector2 c, float hw, float hh, float deg)
    {
        float a = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private void FanVertex(Rect rect, Vector2 p) =>
        Vertex(p.X, p.Y, (p.X - rect.X) / rect.Width, 1 - (p.Y - rect.Y) / rect.Height);

    // ---- labels ----

    private void DrawLabel(Label label, UiDrawItem item)
    {
        if (label.Text.Length == 0) return;
        var color = label.DrawColor;
        float alpha = color.A * item.Alpha;
        if (alpha <= 0.001f) return;
        var rt = label.SceneObject.RectTransform!;
        float k = item.Canvas.ScaleFactor;
        var scale = rt.LossyScale;
        if (scale.X == 0 || scale.Y == 0) return;
        var box = rt.ScreenRect; // pixels, y up
        float unit = MathF.Abs(scale.Y) * k; // pixels per canvas unit for this label

        var layout = _layouts.GetValue(label, static _ => new UiTextLayout());
        layout.Update(label, label.FontSize * unit, label.MinFontSize * unit, box.Size, _fonts);
        float px = layout.PixelSize;

        float top = _screenHeight - box.YMax; // window y of the box's top
        float blockY = label.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => top,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => top + box.Height - layout.BlockHeight,
            _ => top + (box.Height - layout.BlockHeight) * 0.5f,
        };
        int column = (int)label.Alignment % 3; // 0 left, 1 centre, 2 right

        var main = ToRl(color with { A = alpha });
        var outline = ToRl(label.OutlineColor with { A = label.OutlineColor.A * alpha });
        var shadow = ToRl(label.ShadowColor with { A = label.ShadowColor.A * alpha });
        float ow = label.OutlineWidth * unit;
        var shadowOffset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * unit;

        for (int i = 0; i < layout.LineCount; i++)
        {
            float w = layout.Width(i);
            float x = column switch { 0 => box.X, 1 => box.X + (box.Width - w) * 0.5f, _ => box.XMax - w };
            var pos = new Vector2(x, blockY + i * layout.LineHeight);
            var bytes = layout.Line(i);
            if (label.Shadow) Text(layout.Font, bytes, pos + shadowOffset, px, shadow, ow);
            if (ow > 0.01f) Outline(layout.Font, bytes, pos, px, outline, ow);
            Text(layout.Font, bytes, pos, px, main, 0);
        }
    }

    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private static void Outline(Font font, byte[] utf8, Vector2 pos, float px, RlColor color, float width)
    {
        foreach (var d in OutlineDirections) Text(font, utf8, pos + d * width, px, color, 0);
    }

    // A shadow under an outlined label is the outlined shape, so it does not look thinner than the text.
    private static void Text(Font font, byte[] utf8, Vector2 pos, float px, RlColor color, float outline)
    {
        if (outline > 0.01f) Outline(font, utf8, pos, px, color, outline);
        unsafe
        {
            fixed (byte* p = utf8) Rl.DrawTextEx(font, (sbyte*)p, pos, px, 0, color);
        }
    }

    // ---- geometry ----

    private void Begin(RectTransform rt, Canvas canvas)
    {
        _toWorld = rt.LocalToWorld;
        _scale = canvas.ScaleFactor;
    }

    private void Vertex(float x, float y, float u, float v)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), _toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(w.X * _scale, _screenHeight - w.Y * _scale);
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _sprites.Dispose();
        _fonts.Dispose();
    }
}
