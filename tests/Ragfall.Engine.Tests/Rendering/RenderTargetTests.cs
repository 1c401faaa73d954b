/*
 * Checks how the rendering world sorts renderers, lights and cameras, and when a render target
 * wants to be drawn. A layer kept apart gets a world of its own, and objects must move between the
 * two worlds as their layer or enabled state changes. Cameras with a target are listed apart from
 * ordinary ones and take their shape from the target. The drawing rules of a target are tested
 * without a host, as they depend on its own state.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Rendering;

public class RenderTargetTests
{
    private const int Apart = 9;

    private static MeshRenderer Renderer(HeadlessHost host, string name, int? layer = null, Transform? parent = null)
    {
        var obj = new SceneObject(host.Runtime, name, parent);
        // With no layer given it is left alone, so that a child keeps the one it inherits from its
        // parent; writing a default here would undo that.
        if (layer is int l) obj.Layer = l;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f, 1f, 1f);
        return r;
    }

    [Fact]
    public void A_layer_kept_apart_leaves_the_main_view_with_everything_on_it_in_enable_order()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.Rendering;
        var main = Renderer(host, "main");
        // This renderer and the lamp are on the layer before it is kept apart, so KeepApart has to
        // move what is already registered as well as catch later arrivals.
        var early = Renderer(host, "early", Apart);
        var light = new SceneObject(host.Runtime, "lamp") { Layer = Apart }.AddComponent<Light>();
        var sun = new SceneObject(host.Runtime, "sun").AddComponent<Light>();

        world.KeepApart(Apart);
        // Children built under an object on the layer inherit it, as a figure's parts do.
        var later = Renderer(host, "later", parent: early.Transform);

        var own = world.LayerWorld(Apart);
        Assert.Equal(new[] { main }, world.Meshes);
        Assert.Equal(new[] { early, later }, own.Meshes);
        Assert.Equal(new[] { sun }, world.Lights);
        Assert.Same(light, own.MainLight);

        // Disabling, moving between layers and destroying all land in the right world.
        later.Enabled = false;
        Assert.Equal(new[] { early }, own.Meshes);
        main.SceneObject.Layer = Apart;
        early.SceneObject.Layer = LayerTable.Default;
        Assert.Equal(new[] { early }, world.Meshes);
        Assert.Equal(new[] { main }, own.Meshes);
        host.Runtime.Destroy(main.SceneObject);
        host.RunFrame();
        Assert.Empty(own.Meshes);

        world.KeepApart(Apart); // asking again keeps the same world
        Assert.Same(own, world.LayerWorld(Apart));
        // Refused cases: asking for the world of a layer that was not kept apart, keeping the UI
        // layer apart, and splitting a world that was itself split off.
        Assert.Throws<ArgumentException>(() => world.LayerWorld(Apart + 1));
        Assert.Throws<ArgumentException>(() => world.KeepApart(LayerTable.UI));
        Assert.Throws<InvalidOperationException>(() => own.KeepApart(Apart + 1));
    }

    [Fact]
    public void A_camera_with_a_target_is_never_the_main_one_and_sees_through_the_target_shape()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var world = host.Runtime.Rendering;
        var portrait = new SceneObject(host.Runtime, "portrait camera").AddComponent<Camera>();
        // 400 × 200 gives an aspect of 2, which the 540 × 960 window could not produce by
        // accident.
        portrait.TargetTexture = new RenderTarget(400, 200);
        Assert.Null(Camera.Main(host.Runtime));
        Assert.Equal(new[] { portrait }, world.TargetCameras);
        Assert.Equal(2f, portrait.Aspect);
        // The middle of the target, not of the window.
        var centre = portrait.WorldToScreenPoint(portrait.Transform.Position + portrait.Transform.Forward * 5f);
        // The window's middle would be (270, 480), so this tells the two apart.
        Assert.Equal(new Vector2(200, 100), new Vector2(centre.X, centre.Y));

        var main = new SceneObject(host.Runtime, "main camera").AddComponent<Camera>();
        Assert.Same(main, Camera.Main(host.Runtime));

        // Dropping the target while enabled makes it an ordinary camera again, and back.
        portrait.TargetTexture = null;
        Assert.Empty(world.TargetCameras);
        // The portrait camera was created first but comes second: losing its target enters it at
        // the end of the list.
        Assert.Equal(new[] { main, portrait }, world.Cameras);
        Assert.Equal(540f / 960f, portrait.Aspect, 5);
        portrait.TargetTexture = new RenderTarget(64, 64);
        // Disabling takes the camera out altogether; it must not fall back into the ordinary list.
        portrait.Enabled = false;
        Assert.Empty(world.TargetCameras);
        Assert.Equal(new[] { main }, world.Cameras);
    }

    [Fact]
    public void A_still_target_asks_to_be_drawn_once_until_refreshed_and_a_live_one_every_frame()
    {
        var still = new RenderTarget(128, 128);
        Assert.True(still.NeedsDrawing);
        still.MarkDrawn();
        Assert.False(still.NeedsDrawing);
        still.Refresh();
        Assert.True(still.NeedsDrawing);
        still.MarkDrawn();
        // The count follows the two MarkDrawn calls; Refresh asks for a new drawing but does not
        // count as one.
        Assert.Equal(2, still.DrawCount);

        var live = new RenderTarget(128, 128) { Live = true };
        live.MarkDrawn();
        // A live target still wants drawing right after it was drawn, without a call to Refresh.
        Assert.True(live.NeedsDrawing);

        // Sides must lie between 1 and MaxSide; zero and one past the top are both refused on
        // construction.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTarget(0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTarget(10, RenderTarget.MaxSide + 1));
    }
}
