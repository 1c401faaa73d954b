/*
 * Checks how a star is collected: a collider on the limb layer that overlaps its trigger marks it
 * collected, switches it off and leaves its particle burst playing in the level. StarScene builds
 * a bare host with one star; a test places a Ball inside the trigger and then calls Step, whose
 * physics step reports the overlap. The last test adds a camera and measures how large the burst
 * looks from several distances.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Tutorial;

[Collection(UIRootCollection.Name)]
public sealed class StarObjectTests
{
    /// <summary>
    /// Relative to the level, which stands at x = 10, so the star is at (12, 1, -3) in the world.
    /// The shift makes a mix-up of local and world positions visible.
    /// </summary>
    private static readonly Vector3 StarAt = new(2, 1, -3);

    /// <summary>A level holding one star, with the limb layer named as in the game.</summary>
    private sealed class StarScene : IDisposable
    {
        public StarScene()
        {
            Host = new HeadlessHost();
            Runtime.Layers.Define(GameSceneBuilder.LimbLayer, "limb");
            Level = new SceneObject(Runtime, "level");
            Level.Transform.Position = new Vector3(10, 0, 0);
            Star = StarBuilder.Build(Runtime, Level.Transform.Position + StarAt, Level.Transform);
            // Held separately so tests can follow the burst after it has left the star.
            Burst = Star.par!;
        }

        public HeadlessHost Host { get; }
        public Runtime Runtime => Host.Runtime;
        public SceneObject Level { get; }
        public StarObject Star { get; }
        public ParticleEmitter Burst { get; }

        /// <summary>A ball already inside the star's trigger, held still so only the overlap matters.</summary>
        public void Ball(string name, int layer, Vector3 offset)
        {
            var o = new SceneObject(Runtime, name) { Layer = layer };
            o.Transform.Position = Star.Transform.Position + offset;
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            o.AddComponent<SphereCollider>().Radius = 0.15f;
        }

        /// <summary>One frame holding exactly one physics step.</summary>
        public void Step() => Host.RunFrame(0.02);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Two_limbs_in_one_step_collect_the_star_once()
    {
        using var scene = new StarScene();
        // At 0.2 to either side with radius 0.15, the balls leave a gap of 0.1 between them, so
        // they do not push each other while both touch the star.
        scene.Ball("hand_l", GameSceneBuilder.LimbLayer, new Vector3(-0.2f, 0, 0));
        scene.Ball("hand_r", GameSceneBuilder.LimbLayer, new Vector3(0.2f, 0, 0));
        scene.Step();

        Assert.True(scene.Star.collided);
        Assert.False(scene.Star.SceneObject.ActiveSelf);
        // One burst, left in the level where the star was, still playing.
        Assert.Same(scene.Level.Transform, scene.Burst.Transform.Parent);
        // Moving the burst from the star to the level must keep its world position; the tolerance
        // allows for float rounding.
        Assert.True(Vector3.Distance(scene.Level.Transform.Position + StarAt, scene.Burst.Transform.Position) < 1e-4f);
        Assert.True(scene.Burst.IsPlaying);
        // The whole burst is out and no particle has died yet.
        Assert.Equal(scene.Burst.Count, scene.Burst.AliveCount);
    }

    [Fact]
    public void A_collected_star_switched_back_on_stays_collected()
    {
        using var scene = new StarScene();
        scene.Ball("foot", GameSceneBuilder.LimbLayer, Vector3.Zero);
        scene.Step();
        int alive = scene.Burst.AliveCount;

        // The ball is still inside, so the star meets a limb again as soon as it is back on; being
        // collected already must stop a second burst.
        scene.Star.SceneObject.SetActive(true);
        scene.Step();
        scene.Step();

        Assert.True(scene.Star.SceneObject.ActiveSelf);
        // Particles may die during the two steps, so the count may fall but not grow.
        Assert.True(scene.Burst.AliveCount <= alive);
    }

    [Theory]
    [InlineData(LayerTable.Default)]
    [InlineData(LayerTable.UI)]
    public void Anything_but_a_limb_passes_through(int layer)
    {
        using var scene = new StarScene();
        // Centred on the star, so the overlap is certain and only the layer can make the
        // difference.
        scene.Ball("crate", layer, Vector3.Zero);
        scene.Step();
        scene.Step();

        Assert.False(scene.Star.collided);
        Assert.True(scene.Star.SceneObject.ActiveSelf);
        Assert.Same(scene.Star.Transform, scene.Burst.Transform.Parent);
        Assert.Equal(0, scene.Burst.AliveCount);
    }
    [Fact]
    public void The_burst_takes_the_same_modest_share_of_the_screen_however_near_the_camera_is()
    {
        var reach = new List<float>();
        foreach (float distance in new[] { 0.6f, 2f, StarObject.FullSizeDistance })
        {
            // A new scene for each distance, since a star can be collected only once.
            using var scene = new StarScene();
            var cam = new SceneObject(scene.Runtime, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.FieldOfView = 55f;
            var star = scene.Star.Transform.Position;
            cam.Transform.Position = star + new Vector3(0, 0, distance);
            // Facing the star puts it at the centre of the screen, from where the reach is
            // measured.
            cam.Transform.LookAt(star);
            scene.Ball("hand", GameSceneBuilder.LimbLayer, Vector3.Zero);
            scene.Step();
            Assert.True(scene.Burst.IsPlaying);

            // The farthest any particle's disc reaches from the star's spot, as a share of the screen's height.
            var centre = cam.WorldToScreenPoint(star);
            float most = 0f;
            for (int frame = 0; frame < 45; frame++)
            {
                foreach (var p in scene.Burst.Alive)
                {
                    var at = cam.WorldToScreenPoint(p.Position);
                    // A particle at or behind the near plane has no usable screen position;
                    // infinity makes the limit below fail.
                    if (at.Z <= cam.NearClip) { most = float.PositiveInfinity; continue; }
                    var edge = cam.WorldToScreenPoint(p.Position + cam.Transform.Up * scene.Burst.SizeAt(p) * 0.5f);
                    // Distance of the particle's centre plus its radius in pixels: 100 away with a
                    // radius of 20 on a screen 600 high gives 0.2.
                    float r = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(centre.X, centre.Y)) + MathF.Abs(edge.Y - at.Y);
                    most = MathF.Max(most, r / scene.Runtime.Screen.Height);
                }
                scene.Host.RunFrame(1 / 60.0);
            }
            reach.Add(most);
        }

        // The star is at mid-screen, so 0.5 would touch the top or bottom edge; the limit stays
        // short of that.
        Assert.All(reach, r => Assert.True(r < 0.45f, $"the burst reaches {r:P0} of the screen's height at some distance: {string.Join(", ", reach)}"));
        // Compares the largest reach with the smallest: 0.30 and 0.38 pass (1.27), 0.30 and 0.40
        // do not (1.33).
        Assert.True(reach.Max() / reach.Min() < 1.3f, $"its reach changes with the distance: {string.Join(", ", reach)}");
    }
}
