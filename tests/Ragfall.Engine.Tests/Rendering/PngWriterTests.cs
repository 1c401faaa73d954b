/*
 * Checks PngWriter by decoding its output with raylib's own loader, so the writer is judged by an
 * independent reader, and by comparing its checksum and closing chunk with known bytes. A buffer
 * of the wrong length must be refused.
 */
using Ragfall.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Rendering;

public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    public unsafe void A_written_picture_decodes_to_the_same_pixels(int width, int height)
    {
        // Noise with a gradient in it, so every filter branch and both halves of the byte range are taken.
        var rng = new Random(width * 31 + height);
        // Four bytes a pixel, rows from the first to the last without padding; the seed comes from
        // the size, so a failing case repeats.
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i % 7 == 0 ? rng.Next(256) : (i * 3 + i / (width * 4)) & 0xFF);

        using var png = new MemoryStream();
        PngWriter.Write(png, rgba, width, height);
        var bytes = png.ToArray();

        Raylib_cs.Image image;
        fixed (byte* data = bytes)
        fixed (byte* type = ".png\0"u8)
            image = LoadImageFromMemory((sbyte*)type, data, bytes.Length);
        // The decoded pixels are in native memory, which the garbage collector doesn't free, so
        // the image is unloaded even when an assertion throws.
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8A8, image.Format);
            Assert.Equal(rgba, new ReadOnlySpan<byte>(image.Data, rgba.Length).ToArray());
        }
        finally { UnloadImage(image); }
    }

    [Fact]
    public void Chunks_carry_the_standard_checksum()
    {
        // Crc leaves both inversions to its caller: the start value is all ones and the result is
        // flipped here.
        Assert.Equal(0xCBF43926u, PngWriter.Crc(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu);

        using var png = new MemoryStream();
        PngWriter.Write(png, new byte[4], 1, 1);
        // Every PNG ends with the same empty IEND chunk.
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, png.ToArray()[^12..]);
    }

    [Fact]
    public void A_buffer_that_is_not_the_size_given_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), new byte[12], 2, 2));
        Assert.Contains("2x2", e.Message);
    }
}
