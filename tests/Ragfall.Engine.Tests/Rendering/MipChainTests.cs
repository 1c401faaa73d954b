/*
 * Checks that MipChain packs a picture and its halved levels into one buffer, largest level first,
 * without padding. The tests cover the sizes of the levels, the rounding of the averaged bytes and
 * the refusal of a buffer whose length doesn't fit the given size.
 */
using Ragfall.Engine.Raylib;

namespace Ragfall.Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 6, new[] { 1, 6, 1, 3, 1, 1 })]
    [InlineData(96, 40, new[] { 96, 40, 48, 20, 24, 10, 12, 5, 6, 2, 3, 1, 1, 1 })]
    public void The_chain_halves_each_side_down_to_one_pixel_and_holds_every_level(int width, int height, int[] sizes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out int levels);

        Assert.Equal(sizes.Length / 2, levels);
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        int bytes = 0;
        // Sizes are width and height pairs at four bytes a pixel: 5x3, 2x1 and 1x1 give 60 + 8 + 4
        // = 72 bytes.
        for (int i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_block_above_it_and_a_side_of_one_averages_the_pair_along_the_other()
    {
        // 3x2, premultiplied: an opaque white column, a half-covered red one, a clear one.
        byte[] W = [255, 255, 255, 255], R = [128, 0, 0, 128], C = [0, 0, 0, 0];
        byte[] picture = [.. W, .. R, .. C, .. W, .. R, .. C];

        var chain = MipChain.Build(picture, 3, 2, out int levels);

        Assert.Equal(2, levels);
        // The first 3 * 2 * 4 = 24 bytes are the picture unchanged; the single averaged pixel
        // follows.
        Assert.Equal(picture, chain[..24]);
        // (255 + 128 + 255 + 128 + 2) / 4 = 192 red and alpha; (255 + 255 + 2) / 4 = 128 green and blue.
        Assert.Equal(new byte[] { 192, 128, 128, 192 }, chain[24..]);

        // One white and one clear pixel average 127.5, which rounds up to 128.
        var column = MipChain.Build([.. W, .. C], 1, 2, out _);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, column[8..]);

        // A font atlas: grey and coverage; the coverage averages, the constant grey stays.
        var atlas = MipChain.Build([255, 0, 255, 255, 255, 255, 255, 60], 2, 2, out _, channels: 2);
        // Coverage is (0 + 255 + 255 + 60 + 2) / 4 = 143.
        Assert.Equal(new byte[] { 255, 143 }, atlas[8..]);
    }

    [Fact]
    public void A_buffer_that_is_not_the_size_given_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[10], 2, 2, out _));
        Assert.Contains("2x2", e.Message);
        // Two channels need 8 bytes here, so a buffer that is too long is refused too.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, out _, channels: 2));
    }
}
