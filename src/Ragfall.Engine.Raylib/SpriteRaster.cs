using System.Numerics;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// A small CPU canvas that paints shapes given as signed distance functions (negative inside),
/// in sprite units with y up. Coverage comes from the distance at each pixel centre, which gives
/// clean anti-aliased edges without supersampling. Rows come out top first, as textures expect.
/// </summary>
internal sealed class SpriteRaster
{
    private readonly float[] _r, _g, _b, _a; // premultiplied

    public SpriteRaster(Vector2 size, float pixelsPerUnit)
    {
        PixelsPerUnit = pixelsPerUnit;
        Width = Math.Max(1, (int)MathF.Round(size.X * pixelsPerUnit));
        Height = Math.Max(1, (int)MathF.Round(size.Y * pixelsPerUnit));
        int n = Width * Height;
        _r = new float[n];
        _g = new float[n];
        _b = new float[n];
        _a = new float[n];
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Paints the inside of the shape in a colour, over what is there.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color) => Paint(sdf, color, 0f);

    /// <summary>Paints a soft-edged shape (a shadow): coverage fades over <paramref name="blur"/> units.</summary>
    public void Soft(Func<Vector2, float> sdf, Color color, float blur) => Paint(sdf, color, blur);

    /// <summary>Makes the inside of the shape transparent again (holes, cut-outs).</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(sdf(Unit(x, y)), 0);
                if (cov <= 0) continue;
                int i = y * Width + x;
                float keep = 1 - cov;
                _r[i] *= keep; _g[i] *= keep; _b[i] *= keep; _a[i] *= keep;
            }
    }

    private void Paint(Func<Vector2, float> sdf, Color color, float blur)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(sdf(Unit(x, y)), blur);
                if (cov <= 0) continue;
                int i = y * Width + x;
                float a = color.A * cov;
                float keep = 1 - a;
                _r[i] = color.R * a + _r[i] * keep;
                _g[i] = color.G * a + _g[i] * keep;
                _b[i] = color.B * a + _b[i] * keep;
                _a[i] = a + _a[i] * keep;
            }
    }

    private float Coverage(float distanceUnits, float blur)
    {
        if (blur > 0) return Math.Clamp(0.5f - distanceUnits / blur, 0f, 1f);
        return Math.Clamp(0.5f - distanceUnits * PixelsPerUnit, 0f, 1f);
    }

    // Pixel (x, y) counted from the top row; the unit point is its centre with y up.
    private Vector2 Unit(int x, int y) => new((x + 0.5f) / PixelsPerUnit, (Height - y - 0.5f) / PixelsPerUnit);

    /// <summary>RGBA bytes, straight alpha, top row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _a.Length; i++)
        {
            float a = _a[i];
            float inv = a > 1e-6f ? 1f / a : 0f;
            bytes[i * 4] = ToByte(_r[i] * inv);
            bytes[i * 4 + 1] = ToByte(_g[i] * inv);
            bytes[i * 4 + 2] = ToByte(_b[i] * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>RGBA bytes with the colour already multiplied by alpha (as the UI blends), top row first.</summary>
    public byte[] ToPremultipliedRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _a.Length; i++)
        {
            bytes[i * 4] = ToByte(_r[i]);
            bytes[i * 4 + 1] = ToByte(_g[i]);
            bytes[i * 4 + 2] = ToByte(_b[i]);
            bytes[i * 4 + 3] = ToByte(_a[i]);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
