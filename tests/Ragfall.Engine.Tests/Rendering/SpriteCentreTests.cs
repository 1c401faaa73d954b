using System.Numerics;
using Ragfall.Engine.Raylib;

namespace Ragfall.Engine.Tests.Rendering;

/// <summary>What a sprite holds inside its border decides whether it may hide what is under it and draw its centre plain.</summary>
public class SpriteCentreTests
{
    private const int Size = 8;

    // Each: a texel (x, y from the top) set to a colour in an otherwise white 8x8 picture with a border of 3 on every side, and what its centre is.
    public static TheoryData<string, int, int, byte[], string> Cases => new()
    {
        { "all white", -1, -1, [], "White" },
        { "a grey texel inside", 4, 4, [200, 200, 200, 255], "Opaque" },
        { "a see-through texel inside", 3, 4, [0, 0, 0, 0], "Mixed" },
        { "a see-through texel one outside, where filtering reads", 2, 4, [0, 0, 0, 0], "Mixed" },
        { "a see-through corner far outside", 0, 0, [0, 0, 0, 0], "White" },
        { "half see-through inside", 4, 3, [128, 128, 128, 128], "Mixed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_centre_is_judged_from_the_texels_inside_the_border_and_one_more(string what, int x, int y, byte[] texel, string expected)
    {
        var rgba = Enumerable.Repeat((byte)255, Size * Size * 4).ToArray();
        if (x >= 0) texel.CopyTo(rgba, (y * Size + x) * 4);
        Assert.True(expected == SpriteTextures.CentreOf(rgba, Size, Size, new Vector4(3f)).ToString(), what);
    }

    [Fact]
    public void A_border_that_leaves_no_centre_hides_nothing()
    {
        var rgba = Enumerable.Repeat((byte)255, Size * Size * 4).ToArray();
        Assert.Equal(SpriteTextures.Centre.Mixed, SpriteTextures.CentreOf(rgba, Size, Size, new Vector4(5f)));
    }
}
