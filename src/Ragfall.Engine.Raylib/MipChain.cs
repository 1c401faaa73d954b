namespace Ragfall.Engine.Raylib;

/// <summary>
/// The whole mipmap chain of an 8-bit picture (one to four channels a pixel), down to one pixel,
/// made on the CPU with a 2x2 box filter, laid out level after level as the texture upload reads
/// it. Asking the GL to make the levels costs a shader compile on the software renderer the first
/// time (0.1 s or more, on an early frame); averaging here costs a few milliseconds at most. Colour
/// must be premultiplied (or constant, as in a font atlas), so averaging never bleeds dark fringes
/// from transparent texels.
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

    /// <summary>The base picture followed by every smaller level; <paramref name="pixels"/> holds the base, top row first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, out int levels, int channels = 4)
    {
        if (channels is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a pixel has one to four channels");
        if (width < 1 || height < 1 || pixels.Length != (long)width * height * channels)
            throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} picture of {channels} channels");
        levels = LevelCount(width, height);
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        // Every byte is written below.
        var chain = GC.AllocateUninitializedArray<byte>(checked((int)total));
        pixels.CopyTo(chain);

        int srcOffset = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dstOffset = srcOffset + sw * sh * channels;
            Halve(chain.AsSpan(srcOffset, sw * sh * channels), sw, sh, chain.AsSpan(dstOffset, dw * dh * channels), dw, dh, channels);
            srcOffset = dstOffset;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    // Each texel is the mean of the 2x2 block above it; a side that is already 1 averages the pair
    // along the other. Halving rounds down, so the block's second row and column are always inside
    // the picture except on a side of 1, where they are the first again.
    private static unsafe void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int n)
    {
        if (src.Length < sw * sh * n || dst.Length < dw * dh * n) throw new ArgumentException("a level does not fit its buffer");
        int right = sw > 1 ? n : 0;
        int down = sh > 1 ? sw * n : 0;
        int rowBytes = dw * n;
        fixed (byte* from = src)
        fixed (byte* to = dst)
        {
            for (int y = 0; y < dh; y++)
            {
                byte* top = from + y * 2 * sw * n;
                byte* bottom = top + down;
                byte* into = to + y * rowBytes;
                byte* end = into + rowBytes;
                for (; into < end; top += n, bottom += n)
                    for (int k = 0; k < n; k++, into++, top++, bottom++)
                        *into = (byte)((top[0] + top[right] + bottom[0] + bottom[right] + 2) >> 2);
            }
        }
    }
}
