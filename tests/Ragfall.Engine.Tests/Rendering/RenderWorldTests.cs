/*
 * Checks, on headless hosts, which mesh renderers and lights the rendering registry holds as
 * objects are enabled, disabled, destroyed or reloaded with their scene, and in what order
 * transparent renderers come out for a given eye position. Two further tests cover the argument
 * checks of the mesh factories. A test that needs a host builds its own, so no registry state
 * passes between tests. Renderer puts a unit box into such a host, while StageBuilder supplies the
 * scene that the reload test loads twice.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Rendering;

public class RenderWorldTests
{
    private static MeshRenderer Renderer(HeadlessHost host, string name, Vector3 at, float alpha)
    {
        var obj = new SceneObject(host.Runtime, name);
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f, 1f, 1f);
        r.Material.Color = Color.White.WithAlpha(alpha);
        return r;
    }

    [Fact]
    public void Transparent_renderers_come_farthest_first_and_opaque_ones_are_left_out()
    {
        using var host = new HeadlessHost();
        var near = Renderer(host, "near", new Vector3(0f, 0f, -2f), 0.4f);
        Renderer(host, "opaque", new Vector3(0f, 0f, -20f), 1f);
        var far = Renderer(host, "far", new Vector3(0f, 0f, -9f), 0.3f);
        // An alpha of 0.99 still counts as transparent. From the origin this one is about 5.83
        // away, between near at 2 and far at 9.
        var mid = Renderer(host, "mid", new Vector3(3f, 0f, -5f), 0.99f);
        var list = new List<MeshRenderer>();

        host.Runtime.Rendering.CollectTransparent(Vector3.Zero, list);
        Assert.Equal(new[] { far, mid, near }, list);

        // Moving the eye behind them reverses the order; the list is reused, not appended to.
        host.Runtime.Rendering.CollectTransparent(new Vector3(0f, 0f, -30f), list);
        // From z = -30 the distances are 28 for near, about 25.2 for mid and 21 for far.
        Assert.Equal(new[] { near, mid, far }, list);
    }

    [Fact]
    public void Registry_follows_enable_disable_and_destroy()
    {
        using var host = new HeadlessHost();
        var a = Renderer(host, "a", Vector3.Zero, 1f);
        var b = Renderer(host, "b", Vector3.Zero, 1f);
        // Fetched once and asserted on after each change, so the registry has to keep this same
        // collection up to date rather than hand out a snapshot.
        var meshes = host.Runtime.Rendering.Meshes;
        Assert.Equal(new[] { a, b }, meshes);

        a.Enabled = false;
        Assert.Equal(new[] { b }, meshes);
        b.SceneObject.SetActive(false);
        Assert.Empty(meshes);
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        // Comparing just the count leaves open in which order re-enabled renderers come back.
        Assert.Equal(2, meshes.Count);

        host.Runtime.Destroy(a.SceneObject);
        host.RunFrame();
        Assert.Equal(new[] { b }, meshes);
    }

    [Fact]
    public void Scene_reload_empties_the_registry_of_the_old_scene()
    {
        var builder = new StageBuilder();
        using var host = new HeadlessHost(builder).Start();
        Assert.Equal(2, host.Runtime.Rendering.Meshes.Count);
        Assert.Single(host.Runtime.Rendering.Lights);
        host.Runtime.Scenes.Load(0);
        host.RunFrame();
        // Had the old scene's objects stayed registered, this would be 4 and the lights below 2.
        Assert.Equal(2, host.Runtime.Rendering.Meshes.Count);
        Assert.Single(host.Runtime.Rendering.Lights);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a check written as "z &lt;= 0" would let the last row
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(1f, 1f, float.NaN)]
    public void Primitive_dimensions_must_be_positive(float x, float y, float z)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Box(x, y, z));
    }

    [Fact]
    public void Custom_meshes_reject_mismatched_normals_and_bad_indices()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        // Each call breaks one rule: two normals for three vertices, two indices where a triangle
        // takes three, and index 3 where 2 is the highest valid one.
        Assert.Throws<ArgumentException>(() => Mesh.Custom(v, n[..2], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => Mesh.Custom(v, n, [0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Custom(v, n, [0, 1, 3]));

        var ok = Mesh.Custom(v, n, [0, 1, 2]);
        // Changing the source array afterwards shows that the mesh holds its own copy of the
        // vertices.
        v[0] = new Vector3(9f);
        Assert.Equal(Vector3.Zero, ok.Vertices[0]);
        Assert.Equal(new Vector3(1f, 1f, 0f), ok.Size);
    }

    private sealed class StageBuilder : ISceneBuilder
    {
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex)
        {
            new SceneObject(runtime, "sun").AddComponent<Light>();
            new SceneObject(runtime, "floor").AddComponent<MeshRenderer>().Mesh = Mesh.Plane(10f, 10f);
            new SceneObject(runtime, "box").AddComponent<MeshRenderer>().Mesh = Mesh.Box(1f, 1f, 1f);
        }
    }
}
