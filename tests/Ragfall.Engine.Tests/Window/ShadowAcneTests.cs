using System.Numerics;
using Ragfall.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Window;

/// <summary>
/// Shadows under the game's sun on a level-sized layout: lit faces (flat tops and the sides the
/// sun grazes) must be evenly lit, with no self-shadowing speckle or sawtooth, and a shadow must
/// still start right at the foot of what casts it.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShadowAcneTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.55f));

    /// <summary>A platform as wide as a level, a block on it, and a capsule standing on it like a leg.</summary>
    private sealed class Platforms : ISceneBuilder
    {
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex)
        {
            var cam = new SceneObject(runtime, "cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 55f;
            cam.Transform.Position = new Vector3(7f, 4f, 7f);
            cam.Transform.LookAt(new Vector3(0f, 0.8f, 0f));

            var sun = new SceneObject(runtime, "sun");
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Mathx.LookRotation(Sun);

            Box(runtime, new Vector3(0f, -0.5f, 0f), new Vector3(36f, 1f, 36f), "#EDE6DA");
            Box(runtime, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), "#CFC4B3");
            // Far-off blocks spread the map as a level does, so each shadow texel is coarse.
            Box(runtime, new Vector3(-14f, 1f, -14f), new Vector3(1f, 2f, 1f), "#CFC4B3");
            Box(runtime, new Vector3(14f, 1f, -14f), new Vector3(1f, 2f, 1f), "#CFC4B3");
            var leg = new SceneObject(runtime, "leg").AddComponent<MeshRenderer>();
            leg.Mesh = Mesh.Capsule(0.12f, 1f);
            leg.Material.Color = Color.FromHex("#F0F0F5");
            leg.Transform.Position = new Vector3(2.6f, 0.5f, 2.2f);
        }

        private static void Box(Runtime runtime, Vector3 centre, Vector3 size, string color)
        {
            var r = new SceneObject(runtime, "box").AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(size);
            r.Material.Color = Color.FromHex(color);
            r.Transform.Position = centre;
        }
    }

    [Fact]
    public void Lit_tops_and_grazed_sides_are_even_and_a_shadow_starts_at_the_foot_of_its_caster()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under `xvfb-run -a dotnet test ...`");
        var dir = Path.Combine(Path.GetTempPath(), "ragfall-acne-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "acne.png");
        try
        {
            Assert.Equal(0, new WindowHost(new WindowHostOptions { SceneBuilder = new Platforms(), ScreenshotPath = path, Frames = 2 }).Run());
            using var headless = new HeadlessHost(new Platforms()).Start();
            var camera = Camera.Main(headless.Runtime)!;
            var image = LoadImage(path);
            try
            {
                float At(Vector3 world)
                {
                    var p = camera.WorldToScreenPoint(world);
                    var c = GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                    return (c.R + c.G + c.B) / 3f;
                }

                // Patches of the block's faces the sun reaches: the top, and the two sides it grazes
                // (+X at 72 degrees from the sun, +Z at 64), away from edges and from the leg's shadow.
                var patches = new (string Name, Func<float, float, Vector3> Point)[]
                {
                    ("top", (u, v) => new Vector3(u * 0.8f, 2f, v * 0.8f)),
                    ("+X side", (u, v) => new Vector3(1f, 1f + v * 0.8f, u * 0.8f)),
                    ("+Z side", (u, v) => new Vector3(u * 0.8f, 1f + v * 0.8f, 1f)),
                    ("platform", (u, v) => new Vector3(4.5f + u, 0f, -1f + v)),
                };
                foreach (var (name, point) in patches)
                {
                    var values = new List<float>();
                    for (int i = 0; i <= 12; i++)
                    for (int j = 0; j <= 12; j++)
                        values.Add(At(point(i / 6f - 1f, j / 6f - 1f)));
                    float min = values.Min(), max = values.Max();
                    Assert.True(max - min < 12f, $"the lit {name} is uneven ({min:F0} to {max:F0}): self-shadowing");
                }

                // The leg's shadow falls away from the sun; the ground just beside its foot on that side is dark.
                var foot = new Vector3(2.6f, 0f, 2.2f);
                var away = Vector3.Normalize(new Vector3(Sun.X, 0f, Sun.Z));
                float nearFoot = At(foot + away * 0.2f);
                float lit = At(foot - away * 0.6f);
                Assert.True(nearFoot < lit * 0.85f, $"the ground just past the leg's foot ({nearFoot:F0}) is as bright as lit ground ({lit:F0}): the shadow has come away from its caster");
            }
            finally { UnloadImage(image); }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
