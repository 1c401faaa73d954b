using System.Numerics;
using Ragfall.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Window;

/// <summary>Shadows follow casters that move, whether they had been still long enough to be kept in the still layer or not.</summary>
[Collection(WindowCollection.Name)]
public class ShadowMapTests
{
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(1f, -1.2f, 0f));
    /// <summary>
    /// Has to stay above ShadowMap.StillFrames, or the box would hop before it had counted as
    /// still.
    /// </summary>
    public const int HopFrame = 40;
    /// <summary>
    /// Both places rest the unit box on the ground, three units apart, so the old and new shadows
    /// do not overlap.
    /// </summary>
    public static readonly Vector3 Before = new(0f, 0.5f, 0f), After = new(-3f, 0.5f, 0f);

    /// <summary>Stands still well past the still layer's threshold, then hops once and stays.</summary>
    private sealed class Hopper : Behaviour
    {
        private int _frames;

        protected internal override void Update()
        {
            // The counter is raised before the comparison, so the hop comes in the 40th Update and
            // the equality holds only once.
            if (++_frames == HopFrame) Transform.Position = After;
        }
    }

    private sealed class HopScene : ISceneBuilder
    {
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex)
        {
            var cam = new SceneObject(runtime, "cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 50f;
            cam.Transform.Position = new Vector3(-1f, 6f, 9f);
            cam.Transform.LookAt(new Vector3(-1f, 0f, 0f));
            var sun = new SceneObject(runtime, "sun");
            sun.AddComponent<Light>();
            sun.Transform.Forward = Sun;
            var ground = new SceneObject(runtime, "ground").AddComponent<MeshRenderer>();
            ground.Mesh = Mesh.Plane(30f, 30f);
            ground.Material.Color = Color.FromHex("#EDE6DA");
            // A still box elsewhere keeps the still layer busy.
            var other = new SceneObject(runtime, "other").AddComponent<MeshRenderer>();
            other.Mesh = Mesh.Box(1f, 1f, 1f);
            other.Transform.Position = new Vector3(-1f, 0.5f, -4f);
            var box = new SceneObject(runtime, "hopper").AddComponent<MeshRenderer>();
            box.Mesh = Mesh.Box(1f, 1f, 1f);
            box.Material.Color = Color.FromHex("#FF6B35");
            box.Transform.Position = Before;
            box.SceneObject.AddComponent<Hopper>();
        }
    }

    /// <summary>Swings for a few frames, then rests for longer than the still layer's first wait, over and over (a hazard pausing at each end).</summary>
    private sealed class Pauser : Behaviour
    {
        public const int Moving = 10, Resting = 45;
        private int _frames;

        protected internal override void Update()
        {
            // Out and back, so the map's fit stays put.
            int cycle = _frames / (Moving + Resting);
            if (_frames++ % (Moving + Resting) < Moving) Transform.Position += new Vector3(cycle % 2 == 0 ? 0.05f : -0.05f, 0f, 0f);
        }
    }

    private sealed class PauseScene : ISceneBuilder
    {
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex)
        {
            new HopScene().Build(runtime, buildIndex);
            var hopper = runtime.Find("hopper")!;
            hopper.GetComponent<Hopper>()!.Enabled = false;
            hopper.AddComponent<Pauser>();
        }
    }

    [Fact]
    public void A_caster_that_keeps_pausing_soon_stops_redrawing_the_still_layer()
    {
        using var window = HiddenWindow.Open(320, 240, "pauses");
        var meshes = new GpuMeshCache();
        var map = new ShadowMap(meshes);
        try
        {
            using var host = new HeadlessHost(new PauseScene()).Start();
            var camera = Camera.Main(host.Runtime)!;
            var light = host.Runtime.Rendering.MainLight!;
            const int cycles = 20;
            for (int i = 0; i < cycles * (Pauser.Moving + Pauser.Resting); i++)
            {
                host.RunFrame();
                BeginDrawing();
                Assert.True(map.Update(host.Runtime.Rendering, camera, light));
                EndDrawing();
            }
            // Joining at every rest and leaving at every swing would draw it twice a cycle (40 times);
            // the wait doubles each time it leaves, so after the first rest it stays with the moving casters.
            Assert.InRange(map.StillLayerDraws, 1, 4);
        }
        finally
        {
            map.Dispose();
            meshes.Dispose();
        }
    }

    [Theory]
    [InlineData(HopFrame + 3)]                       // moved lately: drawn with the moving casters
    [InlineData(HopFrame + 2 * ShadowMap.StillFrames + 10)] // still again: back in the still layer (after twice as long), drawn afresh
    public void A_caster_that_hops_takes_its_shadow_along(int frames)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under `xvfb-run -a dotnet test ...`");
        var dir = Path.Combine(Path.GetTempPath(), "ragfall-hop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "hop.png");
        try
        {
            Assert.Equal(0, new WindowHost(new WindowHostOptions { SceneBuilder = new HopScene(), ScreenshotPath = path, Frames = frames }).Run());
            using var headless = new HeadlessHost(new HopScene()).Start();
            var camera = Camera.Main(headless.Runtime)!;
            var image = LoadImage(path);
            try
            {
                // Mean of the three channels at a world point. The row is flipped because engine
                // screen points count from the bottom and image rows from the top.
                float At(Vector3 world)
                {
                    var p = camera.WorldToScreenPoint(world);
                    var c = GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                    return (c.R + c.G + c.B) / 3f;
                }
                // The sun travels +X and down 1.2 per unit: a unit box's shadow reaches 0.9 past its far side.
                float oldShadow = At(Before with { Y = 0f } + new Vector3(0.9f, 0f, 0f));
                float newShadow = At(After with { Y = 0f } + new Vector3(0.9f, 0f, 0f));
                // The sun has no Z part, so the hopper's shadow stays within Z -0.5 to 0.5 and
                // this point at 1.8 is clear of it before and after the hop.
                float lit = At(new Vector3(-1.2f, 0f, 1.8f));
                Assert.True(newShadow < lit * 0.85f, $"no shadow where the box is now ({newShadow} against lit {lit})");
                // The two limits leave a gap: a shadow must be under 85% of lit ground, while the
                // spot left behind must be back above 95%.
                Assert.True(oldShadow > lit * 0.95f, $"a shadow stayed where the box was ({oldShadow} against lit {lit})");
            }
            finally { UnloadImage(image); }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
