using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// One label's text, drop shadow and outline drawn once into a texture of its own, so a frame
/// draws the label as a single quad instead of up to eighteen copies of every glyph. Drawn again
/// only when the words, size, colours or outline change; moving or fading the label is free.
/// The texture holds premultiplied colour, as the UI blends. The label is drawn into a render
/// target and copied from it into a plain texture, which is what the UI samples: on the software
/// rasteriser a draw that samples a texture some pass still held drew into waits for every pass
/// and splits the window's, and it holds passes long after they are done.
/// </summary>
internal sealed unsafe class LabelTexture : IDisposable
{
    // Room past the glyph boxes for filtering, so no edge is cut.
    private const int Bleed = 2;
    // Textures grow in steps, so a changing number does not make a new one every time it gets longer.
    private const int Step = 32;

    private RenderTexture2D _target;
    // The drawn pixels, copied out of the target: the texture the UI draws.
    private uint _plain;
    private int _capacityW, _capacityH;

    // What the texture shows; a change to any of these draws it again.
    private int _layoutVersion = -1;
    private RlColor _main, _outline, _shadow;
    private float _outlineWidth, _boxWidth;
    private Vector2 _shadowOffset;
    private bool _hasShadow;
    private int _column;

    /// <summary>The drawn block's size in pixels, and where its top-left sits relative to the box's left edge and the block's top.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public Vector2 Origin { get; private set; }

    public bool Ready => _target.Id != 0 && _layoutVersion >= 0;
    public uint TextureId => _plain;
    public int TextureWidth => _target.Texture.Width;
    public int TextureHeight => _target.Texture.Height;

    /// <summary>Whether the texture already shows this; cheap, called every frame.</summary>
    public bool Shows(UiTextLayout layout, RlColor main, RlColor outline, RlColor shadow, float outlineWidth, Vector2 shadowOffset, bool hasShadow, int column, float boxWidth) =>
        _layoutVersion == layout.Version && Same(_main, main) && Same(_outline, outline) && Same(_shadow, shadow)
        && _outlineWidth == outlineWidth && _shadowOffset == shadowOffset && _hasShadow == hasShadow && _column == column
        && (column == 0 || _boxWidth == boxWidth);

    // The library's colour compares through object, which boxes; this is called every frame.
    private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Forgets what the texture shows, so the next label that takes it draws itself; keeps the texture for reuse.</summary>
    public void Forget() => _layoutVersion = -1;

    /// <summary>Draws the label's lines into the texture. Returns false when no texture could be made (the caller then draws the text directly).</summary>
    public bool Render(UiTextLayout layout, RlColor main, RlColor outline, RlColor shadow, float outlineWidth, Vector2 shadowOffset, bool hasShadow, int column, float boxWidth)
    {
        // Lines sit in the box by their alignment; the block spans from the leftmost line to the rightmost end.
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < layout.LineCount; i++)
        {
            float x = LineX(layout, i, column, boxWidth);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + layout.Width(i));
        }
        int margin = Margin(outlineWidth, shadowOffset, hasShadow);
        int w = (int)MathF.Ceiling(maxX - minX) + margin * 2;
        int h = (int)MathF.Ceiling(layout.BlockHeight + layout.PixelSize * 0.25f) + margin * 2;
        if (!EnsureCapacity(w, h)) return false;

        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as usual; alpha accumulates as coverage: the texture ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha, Gl.FuncAdd, Gl.FuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < layout.LineCount; i++)
        {
            var pos = new Vector2(margin + LineX(layout, i, column, boxWidth) - minX, margin + i * layout.LineHeight);
            var bytes = layout.Line(i);
            if (hasShadow) Text(layout.Font, bytes, pos + shadowOffset, layout.PixelSize, shadow, outlineWidth);
            if (outlineWidth > 0.01f) Outline(layout.Font, bytes, pos, layout.PixelSize, outline, outlineWidth);
            Text(layout.Font, bytes, pos, layout.PixelSize, main, 0);
        }
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        // Rows as the target stores them, so the plain texture is read with the same coordinates.
        void* pixels = Rlgl.ReadTexturePixels(_target.Texture.Id, _capacityW, _capacityH, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null) return false;
        Rlgl.UpdateTexture(_plain, 0, 0, _capacityW, _capacityH, PixelFormat.UncompressedR8G8B8A8, pixels);
        Rl.MemFree(pixels);

        Width = w;
        Height = h;
        Origin = new Vector2(minX - margin, -margin);
        _layoutVersion = layout.Version;
        _main = main;
        _outline = outline;
        _shadow = shadow;
        _outlineWidth = outlineWidth;
        _shadowOffset = shadowOffset;
        _hasShadow = hasShadow;
        _column = column;
        _boxWidth = boxWidth;
        return true;
    }

    /// <summary>
    /// How far the texture of these lines, drawn at whole pixels, sits from where the box puts the
    /// lines: drawing them directly shifted by this lands every glyph where the texture has it.
    /// </summary>
    public static Vector2 SnapOffset(UiTextLayout layout, int column, float boxWidth, float outlineWidth, Vector2 shadowOffset, bool hasShadow, float boxX, float blockY)
    {
        float minX = float.MaxValue;
        for (int i = 0; i < layout.LineCount; i++) minX = MathF.Min(minX, LineX(layout, i, column, boxWidth));
        if (layout.LineCount == 0) minX = 0f;
        int margin = Margin(outlineWidth, shadowOffset, hasShadow);
        float left = boxX + minX - margin, top = blockY - margin;
        return new Vector2(MathF.Round(left) - left, MathF.Round(top) - top);
    }

    private static int Margin(float outlineWidth, Vector2 shadowOffset, bool hasShadow)
    {
        float reach = outlineWidth + (hasShadow ? MathF.Max(MathF.Abs(shadowOffset.X), MathF.Abs(shadowOffset.Y)) + outlineWidth : 0f);
        return (int)MathF.Ceiling(reach) + Bleed;
    }

    /// <summary>Where line <paramref name="i"/> starts, from the box's left edge.</summary>
    public static float LineX(UiTextLayout layout, int i, int column, float boxWidth) => column switch
    {
        0 => 0f,
        1 => (boxWidth - layout.Width(i)) * 0.5f,
        _ => boxWidth - layout.Width(i),
    };

    private bool EnsureCapacity(int w, int h)
    {
        if (_target.Id != 0 && w <= _capacityW && h <= _capacityH) return true;
        Release();
        int cw = (w + Step - 1) / Step * Step, ch = (h + Step - 1) / Step * Step;
        _target = Rl.LoadRenderTexture(cw, ch);
        if (_target.Id == 0 || _target.Texture.Id == 0)
        {
            _target = default;
            return false;
        }
        _plain = Rlgl.LoadTexture(null, cw, ch, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_plain == 0)
        {
            Rl.UnloadRenderTexture(_target);
            _target = default;
            return false;
        }
        _capacityW = cw;
        _capacityH = ch;
        return true;
    }

    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>The outline: the text stamped around its outline width in eight directions.</summary>
    public static void Outline(Font font, byte[] utf8, Vector2 pos, float px, RlColor color, float width)
    {
        foreach (var d in OutlineDirections) Text(font, utf8, pos + d * width, px, color, 0);
    }

    // A shadow under an outlined label is the outlined shape, so it does not look thinner than the text.
    public static unsafe void Text(Font font, byte[] utf8, Vector2 pos, float px, RlColor color, float outline)
    {
        if (outline > 0.01f) Outline(font, utf8, pos, px, color, outline);
        fixed (byte* p = utf8) Rl.DrawTextEx(font, (sbyte*)p, pos, px, 0, color);
    }

    private void Release()
    {
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        if (_plain != 0) Rlgl.UnloadTexture(_plain);
        _target = default;
        _plain = 0;
        _capacityW = _capacityH = 0;
        _layoutVersion = -1;
    }

    public void Dispose() => Release();

    /// <summary>The GL blend constants the library takes for separate colour and alpha blending.</summary>
    private static class Gl
    {
        public const int One = 1;
        public const int SrcAlpha = 0x0302;
        public const int OneMinusSrcAlpha = 0x0303;
        public const int FuncAdd = 0x8006;
    }
}
