using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Draws the UI canvas over the 3D view: every canvas in sorting order, its graphics in
/// hierarchy order, with canvas-group alpha. Images are textured quads through each element's
/// full matrix (so scale pops and flips show), sliced into nine where the sprite has a border,
/// clipped for linear fills and fanned for radial ones. Labels use the bundled typeface, each
/// drawn from a texture of its own that holds its outline and shadow (see <see cref="LabelTexture"/>).
/// Everything blends as premultiplied colour. Canvas space is y up; the window is y down, so
/// every point is flipped on the way out.
/// </summary>
internal sealed partial class UiPainter : IDisposable
{
    private readonly Log _log;
    private readonly UiFonts _fonts;
    private readonly SpriteTextures _sprites;
    // A label's layout and texture, kept while it is drawn and let go a while after it stops being drawn.
    private readonly Dictionary<Label, LabelEntry> _labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _stale = new();
    // The last scene's labels, each with its lines and texture: a label of the new scene showing the
    // same words at the same size takes one over as it is, so a reload draws no label again.
    private readonly List<LabelEntry> _carried = new();
    // Textures no label holds, kept for new labels: a reload then makes no new ones.
    private readonly Stack<LabelTexture> _spare = new();
    private int _frame;
    private int _loadCount = -1;
    private bool _labelTexturesFailed;

    private const int ForgetAfterFrames = 120;

    /// <summary>Frames a label's look must hold before its texture is drawn again; until then it is drawn glyph by glyph.</summary>
    internal const int SettleFrames = 12;

    private sealed class LabelEntry(LabelTexture texture)
    {
        public readonly UiTextLayout Layout = new();
        public readonly LabelTexture Texture = texture;
        public int LastDrawn;
        // What the label showed when its look last changed, and in which frame; a label's first
        // look (a new label, or one that took over another's texture at a load) is no change.
        public int LookKey;
        public int ChangedAt = int.MinValue / 2;
        public bool Seen;
    }
    private readonly Vector2[] _fan = new Vector2[8];

    // Per-draw state: the current element's matrix into window pixels.
    private Matrix4x4 _toWorld;
    private float _scale;
    private float _screenHeight;
    private readonly List<Sprite> _needed = new();
    // This frame's graphics, from Prepare; Draw prepares them itself when the host did not.
    private List<UiDrawItem> _items = new();
    private bool _prepared;
    private int _density;
    private bool _paintingAhead;

    // Opaque parts of this frame's graphics, from Prepare.
    private readonly List<PixelRect> _opaque = new();
    // The draw-list index of the image each opaque rectangle belongs to.
    private readonly List<int> _opaqueItem = new();
    // The item being drawn, and the rectangle of _opaque that hides part of it (-1: none).
    private int _drawing;

    /// <summary>At most this many opaque rectangles are handed to the 3D view, the largest.</summary>
    internal const int MaxOpaqueRects = 4;

    /// <summary>Rectangles smaller than this (in pixels) are not worth hiding the 3D view under.</summary>
    internal const int MinOpaqueArea = 64 * 64;

    /// <summary>
    /// Window rectangles this frame's UI paints over with full opacity (the inside of a popup's
    /// panel), found by <see cref="Prepare"/>: the 3D view need not shade its pixels there. The
    /// largest few, each shrunk to whole pixels wholly inside the opaque part.
    /// </summary>
    public IReadOnlyList<PixelRect> OpaqueRects => _opaque;

    /// <summary>UI elements (images and labels) drawn by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw labels glyph by glyph, as when no label texture can be made (to compare the two).</summary>
    internal bool DrawLabelsDirectly { get; set; }

    /// <summary>Draw images whole even where an opaque image drawn later covers them (to compare the two).</summary>
    internal bool DrawCoveredParts { get; set; }

    /// <summary>Images the last <see cref="Draw"/> drew only in part, around an opaque image drawn after them, and labels it left out under one.</summary>
    internal int ImagesCut { get; private set; }

    /// <summary>How many times a label's texture has been drawn; a steady label is drawn once.</summary>
    internal int LabelRenders { get; private set; }

    /// <summary>How many times a label was drawn glyph by glyph while its look kept changing.</summary>
    internal int DirectLabels { get; private set; }

    /// <summary>The label typefaces, shared with the host's own overlay.</summary>
    public UiFonts Fonts => _fonts;

    public UiPainter(string assetsFolder, Log log)
    {
        _log = log;
        _fonts = new UiFonts(assetsFolder, log);
        _sprites = new SpriteTextures(log);
    }

    /// <summary>
    /// Builds this frame's list of graphics and paints the sprites it needs, ahead of the 3D view;
    /// returns whether an opaque screen covers the whole window, so the view under it need not be
    /// drawn. <see cref="Draw"/> prepares the frame itself when this was not called.
    /// </summary>
    public bool Prepare(Runtime runtime)
    {
        _frame++;
        if (runtime.Scenes.LoadCount != _loadCount)
        {
            // A load replaces the labels: theirs are kept for the new ones, and what the load before left over is spare.
            _loadCount = runtime.Scenes.LoadCount;
            foreach (var entry in _carried) Spare(entry.Texture);
            _carried.Clear();
            _carried.AddRange(_labels.Values);
            _labels.Clear();
        }
        if (_frame % ForgetAfterFrames == 0) ForgetUndrawnLabels();
        runtime.Ui.RefreshCanvases();
        _items = runtime.Ui.BuildDrawList();
        if (_items.Count > 0) PrepareSprites(_items);
        FindOpaque(_items, runtime.Screen.Height);
        _prepared = true;
        return runtime.Ui.ListCoversScreen;
    }

    /// <summary>Called once per frame after the 3D scene, inside the drawing block.</summary>
    public void Draw(Runtime runtime)
    {
        if (!_prepared) Prepare(runtime);
        _prepared = false;
        DrawCalls = 0;
        ImagesCut = 0;
        var items = _items;
        if (items.Count == 0) return;
        _screenHeight = runtime.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            _drawing = i;
            try
            {
                DrawCalls++;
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
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Paints this frame's missing sprites together; after the first frame, the rest of the catalogue in the background.</summary>
    private void PrepareSprites(IReadOnlyList<UiDrawItem> items)
    {
        float scale = 0f;
        _needed.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            scale = MathF.Max(scale, items[i].Canvas.ScaleFactor);
            if (items[i].Graphic is Image { Sprite: { } sprite }) _needed.Add(sprite);
        }
        _density = SpriteTextures.DensityFor(scale);
        _sprites.Prepare(_needed, _density);
        _needed.Clear();
        // Not on the first frame: that one should reach the screen as soon as it can.
        if (!_paintingAhead && _frame > 1)
        {
            _paintingAhead = true;
            _sprites.PaintRestInBackground(SpriteCatalog.All, _density);
        }
    }

    private void FindOpaque(List<UiDrawItem> items, float screenHeight)
    {
        _opaque.Clear();
        _opaqueItem.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Image image || !TryOpaqueRect(image, items[i], screenHeight, out var r) || r.Area < MinOpaqueArea) continue;
            if (_opaque.Count < MaxOpaqueRects)
            {
                _opaque.Add(r);
                _opaqueItem.Add(i);
            }
            else
            {
                int smallest = 0;
                for (int k = 1; k < _opaque.Count; k++)
                    if (_opaque[k].Area < _opaque[smallest].Area) smallest = k;
                if (_opaque[smallest].Area >= r.Area) continue;
                _opaque[smallest] = r;
                _opaqueItem[smallest] = i;
            }
        }
    }

    /// <summary>The window pixels an image covers at full opacity, if any: all of a plain one, the inside of the border of a sprite opaque there.</summary>
    private bool TryOpaqueRect(Image image, UiDrawItem item, float screenHeight, out PixelRect result)
    {
        result = default;
        if (item.Alpha < 1f || image.DrawColor.A8 < 255) return false;
        if (image.Type is not (ImageType.Simple or ImageType.Sliced)) return false;
        var rt = image.SceneObject.RectTransform!;
        var m = rt.LocalToWorld;
        // Only an image facing the screen square on: turned or tilted, its rectangle is not one on screen.
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || MathF.Abs(m.M13) > 1e-5f || MathF.Abs(m.M23) > 1e-5f) return false;
        var rect = image.DrawRect(rt.Rect);
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var inner = rect;
        if (image.Sprite is { } sprite)
        {
            if (!_sprites.CentreOpaque(sprite)) return false;
            var b = sprite.Border;
            var n = sprite.NativeSize;
            if (image.Type == ImageType.Sliced && sprite.HasBorder)
            {
                // As the slices are drawn: the border keeps its size, shrunk together when the rect is smaller.
                float sx = MathF.Min(1f, rect.Width / MathF.Max(b.X + b.Z, 1e-3f));
                float sy = MathF.Min(1f, rect.Height / MathF.Max(b.Y + b.W, 1e-3f));
                inner = new Rect(rect.X + b.X * sx, rect.Y + b.Y * sy, rect.Width - (b.X + b.Z) * sx, rect.Height - (b.Y + b.W) * sy);
            }
            else
            {
                inner = new Rect(rect.X + rect.Width * b.X / n.X, rect.Y + rect.Height * b.Y / n.Y,
                    rect.Width * (1f - (b.X + b.Z) / n.X), rect.Height * (1f - (b.Y + b.W) / n.Y));
            }
        }
        float k = item.Canvas.ScaleFactor;
        var a = Vector3.Transform(new Vector3(inner.X, inner.Y, 0), m) * k;
        var c = Vector3.Transform(new Vector3(inner.XMax, inner.YMax, 0), m) * k;
        // Window y runs down; a pixel more inside on every side keeps off the filtered edge.
        float left = MathF.Min(a.X, c.X), right = MathF.Max(a.X, c.X);
        float top = screenHeight - MathF.Max(a.Y, c.Y), bottom = screenHeight - MathF.Min(a.Y, c.Y);
        int x0 = (int)MathF.Ceiling(left) + 1, x1 = (int)MathF.Floor(right) - 1;
        int y0 = (int)MathF.Ceiling(top) + 1, y1 = (int)MathF.Floor(bottom) - 1;
        if (x1 <= x0 || y1 <= y0) return false;
        result = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private void ForgetUndrawnLabels()
    {
        foreach (var (label, entry) in _labels)
            if (_frame - entry.LastDrawn > ForgetAfterFrames) _stale.Add(label);
        foreach (var label in _stale)
        {
            _labels[label].Texture.Dispose();
            _labels.Remove(label);
        }
        _stale.Clear();
        // Carried labels no new label has taken over by now are not coming back.
        for (int i = _carried.Count - 1; i >= 0; i--)
        {
            if (_frame - _carried[i].LastDrawn <= ForgetAfterFrames) continue;
            Spare(_carried[i].Texture);
            _carried.RemoveAt(i);
        }
    }

    private void Spare(LabelTexture texture)
    {
        texture.Forget();
        _spare.Push(texture);
    }

    /// <summary>The entry for a label drawn for the first time: the carried one showing the same, else a spare texture, else a new one.</summary>
    private LabelEntry NewEntry(Label label, float px, float minPx, Vector2 box)
    {
        int oldest = -1;
        for (int i = 0; i < _carried.Count; i++)
        {
            var carried = _carried[i];
            if (carried.Layout.Fits(label, px, minPx, box))
            {
                _carried.RemoveAt(i);
                carried.Layout.Adopt(label);
                carried.Seen = false;
                return carried;
            }
            if (oldest < 0 || carried.LastDrawn < _carried[oldest].LastDrawn) oldest = i;
        }
        if (_spare.Count > 0) return new LabelEntry(_spare.Pop());
        if (oldest < 0) return new LabelEntry(new LabelTexture());
        // No spare left: the carried label drawn longest ago is the least likely to come back.
        var texture = _carried[oldest].Texture;
        _carried.RemoveAt(oldest);
        texture.Forget();
        return new LabelEntry(texture);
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

        Texture2D? texture = image.Sprite is null ? null : _sprites.Get(image.Sprite, _density);
        uint tex = texture?.Id ?? Rlgl.GetTextureIdDefault();
        var rl = Premultiply(ToRl(color));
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
        // The part an opaque image drawn later covers is left out: up to four pieces around it.
        Span<Rect> pieces = stackalloc Rect[4];
        int count = Uncovered(clip, pieces);
        if (count == 0) return;
        // A white centre is drawn without its texture: the same colour, for a cheaper lookup over the largest part.
        bool plainCentre = sliced && _sprites.CentreWhite(sprite!);
        Rlgl.CheckRenderBatchLimit(9 * 4 * count);
        // Begin first: starting a new kind of batch resets its texture to the blank one.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        for (int p = 0; p < count; p++)
        {
            if (sliced) EmitSliced(rect, pieces[p], sprite!, plainCentre ? SliceCells.Border : SliceCells.All);
            else EmitQuad(rect, new Rect(0, 0, 1, 1), pieces[p]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (!plainCentre) return;
        // An opaque centre replaces what is under it: with blending off its pixels are only written, not read back too.
        bool opaque = rl.A == 255;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        for (int p = 0; p < count; p++) EmitSliced(rect, pieces[p], sprite!, SliceCells.Centre);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private enum SliceCells { All, Border, Centre }

    /// <summary>Whether an opaque image drawn after the current item covers all of these window pixels.</summary>
    private bool CoveredLater(float x0, float y0, float x1, float y1)
    {
        if (DrawCoveredParts) return false;
        for (int k = 0; k < _opaque.Count; k++)
        {
            if (_opaqueItem[k] <= _drawing) continue;
            var h = _opaque[k];
            if (x0 >= h.X && y0 >= h.Y && x1 <= h.X + h.Width && y1 <= h.Y + h.Height)
            {
                ImagesCut++;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The parts of <paramref name="clip"/> (the current image's local units) that no opaque image
    /// drawn after it covers: the clip itself, or the pieces around the largest such cover.
    /// Returns how many pieces there are; none when it is wholly covered.
    /// </summary>
    private int Uncovered(Rect clip, Span<Rect> pieces)
    {
        int cover = -1;
        for (int k = 0; k < _opaque.Count; k++)
            if (_opaqueItem[k] > _drawing && (cover < 0 || _opaque[k].Area > _opaque[cover].Area)) cover = k;
        var m = _toWorld;
        // Only for an image square on to the screen, whose local rectangles are window rectangles.
        if (cover < 0 || DrawCoveredParts || MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || !Matrix4x4.Invert(m, out var inverse))
        {
            pieces[0] = clip;
            return 1;
        }
        // The cover's window pixels into this image's local units.
        var h = _opaque[cover];
        var a = Vector3.Transform(new Vector3(h.X / _scale, (_screenHeight - h.Y) / _scale, 0), inverse);
        var b = Vector3.Transform(new Vector3((h.X + h.Width) / _scale, (_screenHeight - h.Y - h.Height) / _scale, 0), inverse);
        float hx0 = MathF.Max(MathF.Min(a.X, b.X), clip.X), hx1 = MathF.Min(MathF.Max(a.X, b.X), clip.XMax);
        float hy0 = MathF.Max(MathF.Min(a.Y, b.Y), clip.Y), hy1 = MathF.Min(MathF.Max(a.Y, b.Y), clip.YMax);
        if (hx1 <= hx0 || hy1 <= hy0)
        {
            pieces[0] = clip;
            return 1;
        }
        ImagesCut++;
        int n = 0;
        if (hy0 > clip.Y) pieces[n++] = new Rect(clip.X, clip.Y, clip.Width, hy0 - clip.Y);
        if (hy1 < clip.YMax) pieces[n++] = new Rect(clip.X, hy1, clip.Width, clip.YMax - hy1);
        if (hx0 > clip.X) pieces[n++] = new Rect(clip.X, hy0, hx0 - clip.X, hy1 - hy0);
        if (hx1 < clip.XMax) pieces[n++] = new Rect(hx1, hy0, clip.XMax - hx1, hy1 - hy0);
        return n;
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
    private void EmitSliced(Rect rect, Rect clip, Sprite sprite, SliceCells cells = SliceCells.All)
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
                bool centre = i == 1 && j == 1;
                if ((cells == SliceCells.Border && centre) || (cells == SliceCells.Centre && !centre)) continue;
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
        if (label.TextSpan.IsEmpty) return;
        var color = label.DrawColor;
        float alpha = color.A * item.Alpha;
        if (alpha <= 0.001f) return;
        var rt = label.SceneObject.RectTransform!;
        float k = item.Canvas.ScaleFactor;
        var scale = rt.LossyScale;
        if (scale.X == 0 || scale.Y == 0) return;
        var box = rt.ScreenRect; // pixels, y up
        float unit = MathF.Abs(scale.Y) * k; // pixels per canvas unit for this label

        float px = label.FontSize * unit, minPx = label.MinFontSize * unit;
        if (!_labels.TryGetValue(label, out var entry))
        {
            entry = NewEntry(label, px, minPx, box.Size);
            _labels[label] = entry;
        }
        entry.LastDrawn = _frame;
        bool seen = entry.Seen;
        entry.Seen = true;
        var layout = entry.Layout;
        layout.Update(label, px, minPx, box.Size, _fonts);

        float top = _screenHeight - box.YMax; // window y of the box's top
        float blockY = label.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => top,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => top + box.Height - layout.BlockHeight,
            _ => top + (box.Height - layout.BlockHeight) * 0.5f,
        };
        int column = (int)label.Alignment % 3; // 0 left, 1 centre, 2 right

        // Colours at their own strength: the label's fade is applied when the texture is drawn.
        var main = ToRl(color with { A = 1f });
        var outline = ToRl(label.OutlineColor);
        var shadow = ToRl(label.ShadowColor);
        float ow = label.OutlineWidth * unit;
        var shadowOffset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * unit;

        var texture = entry.Texture;
        if (DrawLabelsDirectly)
        {
            DrawLabelDirect(layout, box, blockY, column, label, alpha, main, outline, shadow, ow, shadowOffset);
            return;
        }
        if (!texture.Shows(layout, main, outline, shadow, ow, shadowOffset, label.Shadow, column, box.Width))
        {
            int key = HashCode.Combine(layout.Version, Pack(main), Pack(outline), Pack(shadow), ow, shadowOffset, label.Shadow, HashCode.Combine(column, box.Width));
            if (key != entry.LookKey)
            {
                entry.LookKey = key;
                if (seen) entry.ChangedAt = _frame;
            }
            // A label whose words or size keep changing (a score counting up, a pop) is drawn glyph by
            // glyph until it holds still, at the pixels its texture would put it on: drawing into its
            // texture binds another target, which on the software rasteriser runs the window's pass so
            // far as one of its own, and the draws that sample the texture after it wait for every pass.
            if (texture.Ready && alpha >= 0.999f && !_labelTexturesFailed && _frame - entry.ChangedAt < SettleFrames)
            {
                var snap = LabelTexture.SnapOffset(layout, column, box.Width, ow, shadowOffset, label.Shadow, box.X, blockY);
                DrawLabelDirect(layout, box, blockY, column, label, alpha, main, outline, shadow, ow, shadowOffset, snap);
                DirectLabels++;
                return;
            }
            bool drawn = !_labelTexturesFailed && texture.Render(layout, main, outline, shadow, ow, shadowOffset, label.Shadow, column, box.Width);
            if (drawn) LabelRenders++;
            Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
            if (!drawn)
            {
                if (!_labelTexturesFailed) _log.Warning("ui: a label texture could not be made; labels are drawn glyph by glyph");
                _labelTexturesFailed = true;
                DrawLabelDirect(layout, box, blockY, column, label, alpha, main, outline, shadow, ow, shadowOffset);
                return;
            }
        }

        // Whole pixels: the texture is drawn one texel to one pixel, as sharp as the glyphs it holds.
        float x0 = MathF.Round(box.X + texture.Origin.X), y0 = MathF.Round(blockY + texture.Origin.Y);
        float x1 = x0 + texture.Width, y1 = y0 + texture.Height;
        if (CoveredLater(x0, y0, x1, y1)) return;
        float u1 = texture.Width / (float)texture.TextureWidth;
        // Render textures keep their first drawn row at the top of texture space.
        float vTop = 1f, vBottom = 1f - texture.Height / (float)texture.TextureHeight;
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture.TextureId);
        Rlgl.Color4ub(a, a, a, a);
        Rlgl.TexCoord2f(0, vTop); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, vBottom); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The label's glyphs straight to the screen, for when it cannot have a texture.</summary>
    private static void DrawLabelDirect(UiTextLayout layout, Rect box, float blockY, int column, Label label, float alpha,
        RlColor main, RlColor outline, RlColor shadow, float ow, Vector2 shadowOffset, Vector2 snap = default)
    {
        // The glyph atlas holds plain coverage, not premultiplied colour, so these blend the ordinary way.
        Rl.BeginBlendMode(BlendMode.Alpha);
        main = Fade(main, alpha);
        outline = Fade(outline, alpha);
        shadow = Fade(shadow, alpha);
        for (int i = 0; i < layout.LineCount; i++)
        {
            var pos = new Vector2(box.X + LabelTexture.LineX(layout, i, column, box.Width), blockY + i * layout.LineHeight) + snap;
            var bytes = layout.Line(i);
            if (label.Shadow) LabelTexture.Text(layout.Font, bytes, pos + shadowOffset, layout.PixelSize, shadow, ow);
            if (ow > 0.01f) LabelTexture.Outline(layout.Font, bytes, pos, layout.PixelSize, outline, ow);
            LabelTexture.Text(layout.Font, bytes, pos, layout.PixelSize, main, 0);
        }
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    private static int Pack(RlColor c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;

    private static RlColor Fade(RlColor c, float alpha) => c with { A = (byte)MathF.Round(c.A * alpha) };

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

    /// <summary>A straight colour as premultiplied, faded by <paramref name="fade"/> on the way.</summary>
    private static RlColor Premultiply(RlColor c, float fade = 1f)
    {
        float a = c.A / 255f * fade;
        return new RlColor((byte)MathF.Round(c.R * a), (byte)MathF.Round(c.G * a), (byte)MathF.Round(c.B * a), (byte)MathF.Round(a * 255f));
    }

    public void Dispose()
    {
        foreach (var entry in _labels.Values) entry.Texture.Dispose();
        _labels.Clear();
        foreach (var entry in _carried) entry.Texture.Dispose();
        _carried.Clear();
        while (_spare.Count > 0) _spare.Pop().Dispose();
        _sprites.Dispose();
        _fonts.Dispose();
    }
}
