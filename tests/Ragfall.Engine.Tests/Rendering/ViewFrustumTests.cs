using System.Numerics;
using Ragfall.Engine.Raylib;

namespace Ragfall.Engine.Tests.Rendering;

public class ViewFrustumTests
{
    [Theory]
    // A camera at the origin looking down -Z, 60 degrees tall, 540x960, clipping at 0.1 and 100.
    // centre x, y, z, radius, expected
    [InlineData(0f, 0f, -10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, 10f, 0.5f, false)]      // behind the eye
    [InlineData(0f, 0f, 0.6f, 0.5f, false)]     // behind, but within a radius of the eye plane
    [InlineData(0f, 0f, 0.3f, 0.5f, true)]      // straddles the near plane
    [InlineData(0f, 0f, -100.4f, 0.5f, true)]   // straddles the far plane
    [InlineData(0f, 0f, -101f, 0.5f, false)]    // past the far plane
    // Beside the narrow (portrait) side: the half-width at 10 is 3.25 and the plane leans 18 degrees,
    // so a centre at x = 4 is 0.71 outside it.
    [InlineData(4f, 0f, -10f, 0.6f, false)]
    [InlineData(4f, 0f, -10f, 0.8f, true)]
    // Above: the half-height at 10 is 5.77 and the plane leans 30 degrees, so y = 6.8 is 0.89 outside.
    [InlineData(0f, 6.8f, -10f, 0.8f, false)]
    [InlineData(0f, 6.8f, -10f, 1.0f, true)]
    public void A_sphere_is_culled_only_when_wholly_outside_the_view(float x, float y, float z, float radius, bool expected)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var cam = new SceneObject(host.Runtime, "cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.1f;
        cam.FarClip = 100f;
        var frustum = ViewFrustum.From(cam.ViewMatrix * cam.ProjectionMatrix);
        Assert.Equal(expected, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_meshs_bounding_radius_holds_all_of_it_around_its_own_origin()
    {
        // A triangle built well away from its origin: its box is small but the sphere must reach it.
        var far = Mesh.Custom([new(5f, 0f, 0f), new(6f, 0f, 0f), new(5f, 1f, 0f)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        Assert.Equal(6f, far.BoundingRadius, 4);
        Assert.Equal(new Vector3(1f, 2f, 2f).Length() / 2f, Mesh.Box(1f, 2f, 2f).BoundingRadius, 4);
    }
}
