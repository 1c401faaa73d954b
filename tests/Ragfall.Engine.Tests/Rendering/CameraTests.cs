/*
 * Checks the camera's mapping between world and screen, the choice of the main camera, and the
 * shake effect. NewCamera places a camera in a headless host whose size sets the view's shape.
 * Screen points have their origin at the bottom left, with depth along the view axis in Z, and a
 * ray cast back through such a point must meet the world point again. Shake is kept apart from
 * this mapping: it shows up in a separate view matrix for drawing.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera NewCamera(HeadlessHost host, Vector3 position, Vector3 lookAt, float fov = 60f, string tag = "Untagged")
    {
        var obj = new SceneObject(host.Runtime, "cam") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    // width, height, fov, world point
    [InlineData(540, 960, 60f, 0f, 0f, 0f)]
    [InlineData(540, 960, 60f, 2.5f, 1.5f, -3f)]
    [InlineData(540, 960, 35f, -1f, 4f, 2f)]
    [InlineData(1080, 1920, 75f, 3f, -1f, -6f)]
    [InlineData(1280, 720, 50f, -4f, 0.5f, -2f)]
    [InlineData(300, 300, 90f, 0.2f, 0.1f, 5f)]
    public void World_to_screen_and_back_lands_on_the_same_point(int w, int h, float fov, float x, float y, float z)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var cam = NewCamera(host, new Vector3(1f, 3f, 10f), new Vector3(0f, 0.5f, 0f), fov);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        // A row with a point behind the camera would break the round trip, since the ray leads
        // forward, so this is checked first.
        Assert.True(screen.Z > 0f, "the point is in front of the camera");
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The ray passes through the point, in front of its origin.
        var toPoint = world - ray.Origin;
        // With a direction of length one, the dot product is the distance along the ray to the
        // closest approach; what remains of toPoint after taking that part away is the miss,
        // measured at right angles.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True((toPoint - ray.Direction * along).Length() < 1e-3f, $"ray misses the point by {(toPoint - ray.Direction * along).Length()}");
        // z is the depth along the view axis, not the straight-line distance.
        Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Screen_edges_match_the_vertical_field_of_view_and_the_view_aspect(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var cam = NewCamera(host, Vector3.Zero, -Vector3.UnitZ, 60f);
        float d = 5f;
        // Half of the 60 degree vertical angle: at depth 5 the view reaches 5 × tan 30° ≈ 2.89 up.
        // The width follows from the aspect, about 1.62 to the side at 540 × 960 and 5.13 at 1280
        // × 720.
        float halfH = d * MathF.Tan(30f * Mathx.Deg2Rad);
        float halfW = halfH * w / h;

        AssertNear(new Vector3(w / 2f, h / 2f, d), cam.WorldToScreenPoint(new Vector3(0f, 0f, -d)));
        // The top of the view maps to y = h and not to 0, which fixes the upward direction of
        // screen Y.
        AssertNear(new Vector3(w / 2f, h, d), cam.WorldToScreenPoint(new Vector3(0f, halfH, -d)));
        AssertNear(new Vector3(0f, h / 2f, d), cam.WorldToScreenPoint(new Vector3(-halfW, 0f, -d)));
        AssertNear(new Vector3(w, 0f, d), cam.WorldToScreenPoint(new Vector3(halfW, -halfH, -d)));

        // Bottom-left origin: the ray through pixel (0, 0) goes left and down.
        var corner = cam.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(corner.X < 0f && corner.Y < 0f && corner.Z < 0f, $"{corner}");
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        using var host = new HeadlessHost();
        var cam = NewCamera(host, Vector3.Zero, -Vector3.UnitZ);
        // The camera looks along -Z, so a point at +3 is behind it. Callers can use the sign of Z
        // to reject such points.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, 3f)).Z < 0f);
    }

    [Fact]
    public void Resizing_the_screen_changes_the_projection()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var cam = NewCamera(host, Vector3.Zero, -Vector3.UnitZ);
        var p = new Vector3(1f, 0f, -5f);
        float before = cam.WorldToScreenPoint(p).X;
        host.Runtime.Screen.Resize(1080, 960);
        // No frame runs after the resize, so the projection has to pick up the new size on the
        // next call. The point sits about 166 px right of centre both times: 270 + 166 = 436
        // before, 540 + 166 = 706 after.
        float after = cam.WorldToScreenPoint(p).X;
        // Twice as wide at the same height and vertical fov: same pixel offset from centre, centre moved.
        Assert.Equal(before - 270f, after - 540f, 2);
    }

    [Fact]
    public void Main_prefers_the_tagged_enabled_camera_else_the_first_enabled()
    {
        using var host = new HeadlessHost();
        // With no camera in the scene the answer is null, not an exception.
        Assert.Null(Camera.Main(host.Runtime));
        var first = NewCamera(host, Vector3.Zero, -Vector3.UnitZ);
        var tagged = NewCamera(host, Vector3.One, Vector3.Zero, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main(host.Runtime));

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main(host.Runtime));
        // Switching off the camera's object rules it out just as disabling the component does.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main(host.Runtime));
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main(host.Runtime));
    }

    [Fact]
    public void Shake_moves_only_the_drawn_view_and_settles_on_real_time()
    {
        using var host = new HeadlessHost();
        var cam = NewCamera(host, new Vector3(0f, 2f, 5f), Vector3.Zero);
        var view = cam.ViewMatrix;
        // Scaled time stands still from here on, so a shake that ran on it could not finish below.
        host.Runtime.Time.TimeScale = 0f;
        cam.Shake(0.3f, 0.2f);

        float biggest = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.RunFrame();
            // The largest offset is kept because a single frame may happen to lie close to zero.
            biggest = MathF.Max(biggest, cam.ShakeOffset.Length());
            // 1.42 is just above √2: two components of 0.2 each give a length of 0.2 × √2.
            Assert.True(cam.ShakeOffset.Length() <= 0.2f * 1.42f);
        }
        Assert.True(biggest > 0.02f, $"shake barely moved: {biggest}");
        // The plain view matrix stays as it was while the shaken one differs, so picking and
        // projection do not wobble with the picture.
        Assert.Equal(view, cam.ViewMatrix);
        Assert.NotEqual(view, cam.ShakenViewMatrix);

        // Together with the ten frames above this passes the 0.3 s of the shake, after which the
        // offset must be exactly zero.
        host.RunSeconds(0.3);
        Assert.False(cam.IsShaking);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.Equal(cam.ViewMatrix, cam.ShakenViewMatrix);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The distance mixes pixels in X and Y with world depth in Z, so one tolerance covers
        // both.
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}
