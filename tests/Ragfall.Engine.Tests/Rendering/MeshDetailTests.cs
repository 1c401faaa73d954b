/*
 * Checks that the mesh cache picks the coarsest level of roundness that still looks round at a
 * given size in pixels. It sweeps the radius upwards and, at each size, tests the chosen level and
 * the one below it.
 */
using Ragfall.Engine.Raylib;

namespace Ragfall.Engine.Tests.Rendering;

public class MeshDetailTests
{
    [Fact]
    public void Round_shapes_get_the_fewest_sides_that_keep_the_outline_within_half_a_pixel()
    {
        int previous = 0;
        for (float r = 0.25f; r < 200f; r *= 1.05f)
        {
            int sides = GpuMeshCache.Slices[GpuMeshCache.DetailFor(r)];
            // The middle of a polygon's side lies r × cos(π / sides) from the centre, so this is
            // how far it falls short of the circle. With r = 10 and 12 sides that is about 0.34
            // px.
            float miss = r * (1f - MathF.Cos(MathF.PI / sides));
            int largest = GpuMeshCache.Slices[^1];
            // Past what the most detailed level can hold, it is used as it is.
            if (sides < largest) Assert.True(miss <= 0.5f, $"radius {r:F1} px drawn with {sides} sides misses by {miss:F2} px");
            // One level fewer would not have been enough.
            int detail = GpuMeshCache.DetailFor(r);
            if (detail > 0)
            {
                int fewer = GpuMeshCache.Slices[detail - 1];
                Assert.True(r * (1f - MathF.Cos(MathF.PI / fewer)) > 0.5f, $"radius {r:F1} px could have had {fewer} sides");
            }
            Assert.True(sides >= previous, "more pixels never get fewer sides");
            previous = sides;
        }
        Assert.Equal(GpuMeshCache.Slices[0], GpuMeshCache.Slices[GpuMeshCache.DetailFor(0f)]);
    }
}
