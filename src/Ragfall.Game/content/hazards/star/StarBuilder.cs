using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds a star pickup: a trigger ball around a glowing gold five-pointed star that bobs and
/// turns, with its burst (<c>par</c>) as a child.
/// </summary>
public static class StarBuilder
{
    public const float TriggerRadius = 0.55f;

    /// <summary>The burst when a limb takes the star: pale gold sparks that fall away.</summary>
    public static readonly ParticleLook Burst = new(28, Pool: 32)
    {
        Speed = (1.5f, 3.5f), Lifetime = (0.4f, 0.8f), Size = (0.16f, 0.03f), Gravity = new Vector3(0, -3f, 0),
        Colors = (Color.FromHex("#FFF3B0"), Palette.StarGold.WithAlpha(0f)),
    };

    // One shape for every star; meshes never change once built.
    private static readonly Mesh StarMesh = BuildStarMesh(0.5f, 0.22f, 0.14f);

    /// <summary>A level's star, placed in the level's frame under its root.</summary>
    public static StarObject Build(Runtime runtime, LevelStar data, Transform levelRoot)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(levelRoot);
        return Build(runtime, levelRoot.TransformPoint(data.Position), levelRoot);
    }

    /// <summary>A star at <paramref name="position"/> (world space, under <paramref name="parent"/> when given).</summary>
    public static StarObject Build(Runtime runtime, Vector3 position, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var star = new SceneObject(runtime, "star", parent);
        star.Transform.Position = position;
        var trigger = star.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;

        // The drawing moves inside the still trigger, so the pickup's reach never wobbles.
        var spin = new SceneObject(runtime, "spin", star.Transform);
        var body = new SceneObject(runtime, "shape", spin.Transform);
        var face = body.AddComponent<MeshRenderer>();
        face.Mesh = StarMesh;
        face.Material = new Material { Color = Palette.StarGold, Emissive = true };
        // A slightly larger, thinner star behind it in a deeper gold reads as the rim.
        var rim = new SceneObject(runtime, "rim", body.Transform);
        rim.Transform.LocalScale = new Vector3(1.14f, 1.14f, 0.8f);
        var edge = rim.AddComponent<MeshRenderer>();
        edge.Mesh = StarMesh;
        edge.Material = new Material { Color = Palette.StarRim, Emissive = true };

        spin.Transform.DoLocalMoveY(0.15f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        spin.Transform.DoLocalRotate(new Vector3(0, 120, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        var burst = Burst.Create(runtime, "par", star.Transform);
        // The burst moves out to the star's parent as the star is taken.
        if (parent is not null) parent.ReserveChildren(1);
        else runtime.ReserveRoots(1);

        var pickup = star.AddComponent<StarObject>();
        pickup.par = burst;
        return pickup;
    }

    /// <summary>A flat five-pointed star facing +Z and -Z, <paramref name="depth"/> thick, with flat-shaded sides.</summary>
    public static Mesh BuildStarMesh(float outer, float inner, float depth)
    {
        const int points = 10;
        var rim = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float half = depth * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();

        // Front and back: fans around a centre raised a little, so the faces catch light like a gem.
        foreach (float side in stackalloc float[] { 1f, -1f })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, 0, side * half * 1.6f));
            n.Add(new Vector3(0, 0, side));
            for (int i = 0; i < points; i++)
            {
                v.Add(new Vector3(rim[i], side * half));
                n.Add(new Vector3(0, 0, side));
            }
            for (int i = 0; i < points; i++)
            {
                int a = centre + 1 + i, b = centre + 1 + (i + 1) % points;
                if (side > 0) { idx.Add(centre); idx.Add(a); idx.Add(b); }
                else { idx.Add(centre); idx.Add(b); idx.Add(a); }
            }
        }

        for (int i = 0; i < points; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % points];
            var edge = q - p;
            var normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            int s = v.Count;
            v.Add(new Vector3(p, half)); v.Add(new Vector3(q, half));
            v.Add(new Vector3(q, -half)); v.Add(new Vector3(p, -half));
            for (int k = 0; k < 4; k++) n.Add(normal);
            idx.Add(s); idx.Add(s + 2); idx.Add(s + 1);
            idx.Add(s); idx.Add(s + 3); idx.Add(s + 2);
        }
        return Mesh.Custom(v.ToArray(), n.ToArray(), idx.ToArray());
    }
}
