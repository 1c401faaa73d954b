using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds a glass pane: a see-through slab with a bright rim, a trigger, and hidden shards that fly when it breaks.</summary>
public static class GlassBuilder
{
    /// <summary>Flying shards sit on their own layer, which does not meet the limbs: the glass is spectacle, not points.</summary>
    public const int ShardLayer = 9;
    public const string ShardLayerName = "shard";

    private const float ShardMass = 0.15f;

    /// <summary>The bright rim and glints that make a clear pane read as glass.</summary>
    private static readonly Color Edge = Color.FromHex("#F2FCFF");

    public static Glass Build(Runtime runtime, LevelGlass data, Transform parent)
    {
        if (runtime.Layers.NameToLayer(ShardLayerName) < 0)
        {
            runtime.Layers.Define(ShardLayer, ShardLayerName);
            runtime.Physics.IgnoreLayerCollision(ShardLayer, GameSceneBuilder.LimbLayer);
        }

        var pane = new SceneObject(runtime, "glass", parent);
        pane.Transform.LocalPosition = data.Position;
        pane.Transform.LocalRotation = Mathx.Euler(0, data.Yaw, 0);
        float w = data.Size.X, h = data.Size.Y, t = data.Thickness;

        // Shards first: the pane's children are what the break releases.
        int n = data.Shards;
        float cw = w / n, ch = h / n;
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            var corner = new Vector2(-w / 2 + i * cw, -h / 2 + j * ch);
            var p00 = corner;
            var p10 = corner + new Vector2(cw, 0);
            var p01 = corner + new Vector2(0, ch);
            var p11 = corner + new Vector2(cw, ch);
            bool flip = ((i + j) & 1) == 1;
            if (flip)
            {
                Shard(pane.Transform, p00, p10, p11, t, cw, ch);
                Shard(pane.Transform, p00, p11, p01, t, cw, ch);
            }
            else
            {
                Shard(pane.Transform, p00, p10, p01, t, cw, ch);
                Shard(pane.Transform, p10, p11, p01, t, cw, ch);
            }
        }

        var look = pane.AddComponent<MeshRenderer>();
        look.Mesh = Mesh.Box(w, h, t);
        look.Material.Color = Palette.Glass.WithAlpha(0.35f);
        look.CastShadows = false;
        var trigger = pane.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(w, h, MathF.Max(t, 0.3f));
        trigger.IsTrigger = true;

        // The shards leave the pane for the scene's top as it breaks.
        runtime.ReserveRoots(2 * n * n);

        var edges = new SceneObject(runtime, "edges", pane.Transform);
        edges.AddComponent<GlassEdges>().pane = look;
        float x = w / 2, y = h / 2, z = t / 2 + 0.01f;
        Line(edges.Transform, "rim", 0.05f, new(-x, -y, z), new(x, -y, z), new(x, y, z), new(-x, y, z), new(-x, -y, z));
        Line(edges.Transform, "glint", 0.035f, new(-x * 0.7f, y * 0.1f, z), new(-x * 0.1f, y * 0.75f, z));
        Line(edges.Transform, "glint small", 0.03f, new(-x * 0.55f, -y * 0.25f, z), new(-x * 0.25f, y * 0.1f, z));

        return pane.AddComponent<Glass>();
    }

    private static void Shard(Transform pane, Vector2 a, Vector2 b, Vector2 c, float thickness, float cw, float ch)
    {
        var runtime = pane.SceneObject.Runtime;
        var centre = (a + b + c) / 3;
        var shard = new SceneObject(runtime, "shard", pane) { Layer = ShardLayer };
        shard.Transform.LocalPosition = new Vector3(centre, 0);
        var renderer = shard.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshParts.Prism(a - centre, b - centre, c - centre, thickness);
        renderer.Material.Color = Palette.Glass.WithAlpha(0.55f);
        renderer.CastShadows = false;
        var body = shard.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = ShardMass;
        body.Drag = 0.2f;
        // A ball inside the triangle keeps neighbouring shards from starting in each other.
        shard.AddComponent<SphereCollider>().Radius = MathF.Max(0.02f, MathF.Min(cw, ch) * 0.22f);
        shard.SetActive(false);
        // Its simulator body and shape are made with the level, so the pane breaking makes none.
        body.MakeReady();
    }

    private static void Line(Transform parent, string name, float width, params Vector3[] points)
    {
        var o = new SceneObject(parent.SceneObject.Runtime, name, parent);
        var line = o.AddComponent<LineRenderer>();
        // Points are read in the line object's own frame, so the lines follow the pane's position
        // and yaw.
        line.UseWorldSpace = false;
        line.Width = width;
        line.Color = Edge;
        line.SetPositions(points);
    }
}
