namespace Ragfall.Engine.Raylib;

/// <summary>
/// The whole mipmap chain of an RGBA8 picture, down to one pixel, made on the CPU with a 2x2 box
/// filter, laid out level after level as the texture upload reads it. Asking the GL to make the
/// levels costs a shader compile on the software renderer the first time (about 0.1 s, on the
/// first frame); averaging a sprite's few thousand pixels here costs next to nothing. The colour
/// must be premultiplied, so averaging never bleeds dark fringes from transparent texels.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain for this size: each halves (rounding down, never below 1) until both sides are 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The base picture followed by every smaller level; <paramref name="rgba"/> holds the base, top row first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture");
        levels = LevelCount(width, height);
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var chain = new byte[total];
        rgba.CopyTo(chain);

        int srcOffset = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dstOffset = srcOffset + sw * sh * 4;
            Halve(chain.AsSpan(srcOffset, sw * sh * 4), sw, sh, chain.AsSpan(dstOffset, dw * dh * 4), dw, dh);
            srcOffset = dstOffset;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    // Each texel is the mean of the 2x2 block above it; a side that is already 1 averages the pair along the other.
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
