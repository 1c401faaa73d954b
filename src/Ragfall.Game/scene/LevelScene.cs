using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Puts a level into the world: every solid as a lit box with a light top and darker sides and a
/// box collider, the grass floor far below the void line, and the doll's spawn point holding the
/// outfit spawner with its placeholder figure.
/// </summary>
public static class LevelScene
{
    /// <summary>How thick the light cap on a solid's upper face is; thin enough to read as a surface colour.</summary>
    public const float TopCapThickness = 0.06f;

    /// <summary>Height of the grass far below: under the void line, so it is scenery and nothing lands on it.</summary>
    public const float FloorHeight = LevelTemplate.VoidHeight - 50f;

    public static SceneObject Instantiate(Runtime runtime, LevelData data)
    {
        var root = LevelInstantiator.Instantiate(runtime, data, AddSolid);
        for (int i = 0; i < data.level.Pillars.Count; i++) AddPillar(runtime, root.Transform, i, data.level.Pillars[i]);
        AddFloor(runtime, root.Transform);
        foreach (var hazard in data.level.Hazards) HazardKinds.Build(runtime, hazard, root.Transform);

        var spawnPoint = root.Transform.Find(LevelInstantiator.SpawnName)!.SceneObject;
        // Wired while asleep, so the spawner's first hook already sees its templates and placeholder.
        spawnPoint.SetActive(false);
        var spawner = spawnPoint.AddComponent<OutfitSpawn>();
        spawner.outfits = new List<ICharacterTemplate>(CharacterTemplates.All);
        BuildPlaceholder(runtime, spawnPoint.Transform);
        spawnPoint.SetActive(true);
        return root;
    }

    private static void AddSolid(SceneObject obj, LevelBox box)
    {
        var body = obj.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.Box(box.Size);
        body.Material.Color = LevelSurfaceColors.Side(box.Surface);
        obj.AddComponent<BoxCollider>().Size = box.Size;

        // The cap sits just proud of the top face so it never fights the box's own top for depth.
        var cap = new SceneObject(obj.Runtime, "top", obj.Transform);
        cap.Transform.LocalPosition = new Vector3(0, box.Size.Y / 2 + TopCapThickness / 2 - 0.01f, 0);
        var top = cap.AddComponent<MeshRenderer>();
        top.Mesh = Mesh.Box(box.Size.X + 0.01f, TopCapThickness, box.Size.Z + 0.01f);
        top.Material.Color = LevelSurfaceColors.Top(box.Surface);
        top.CastShadows = false;
    }

    private static void AddPillar(Runtime runtime, Transform level, int index, LevelPillar pillar)
    {
        var obj = new SceneObject(runtime, "pillar " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), level);
        obj.Transform.LocalPosition = pillar.Centre;
        var body = obj.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.Cylinder(pillar.Radius, pillar.Height);
        body.Material.Color = LevelSurfaceColors.Side(pillar.Surface);
        var shape = obj.AddComponent<CylinderCollider>();
        shape.Radius = pillar.Radius;
        shape.Height = pillar.Height;

        var cap = new SceneObject(runtime, "top", obj.Transform);
        cap.Transform.LocalPosition = new Vector3(0, pillar.Height / 2 + TopCapThickness / 2 - 0.01f, 0);
        var top = cap.AddComponent<MeshRenderer>();
        top.Mesh = Mesh.Cylinder(pillar.Radius + 0.005f, TopCapThickness);
        top.Material.Color = LevelSurfaceColors.Top(pillar.Surface);
        top.CastShadows = false;
    }

    private static void AddFloor(Runtime runtime, Transform level)
    {
        var floor = new SceneObject(runtime, "floor", level);
        floor.Transform.LocalPosition = new Vector3(0, FloorHeight, -20);
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane(220, 220);
        r.Material.Color = LevelSurfaceColors.Top(LevelSurface.floor);
        r.CastShadows = false;
    }

    /// <summary>
    /// A plain white figure standing at the spawn point until the worn outfit replaces it; its
    /// head is tagged "head" so the camera has something to orbit even before that.
    /// </summary>
    private static void BuildPlaceholder(Runtime runtime, Transform spawn)
    {
        var figure = new SceneObject(runtime, "placeholder", spawn);
        figure.Transform.SetSiblingIndex(0);
        var white = Color.FromHex("#F7F7F2");
        MeshParts.Part(figure.Transform, "body", Mesh.Capsule(0.22f, 0.8f), white, new Vector3(0, 1.05f, 0));
        MeshParts.Part(figure.Transform, "left_leg", Mesh.Capsule(0.1f, 0.75f), white, new Vector3(-0.13f, 0.38f, 0));
        MeshParts.Part(figure.Transform, "right_leg", Mesh.Capsule(0.1f, 0.75f), white, new Vector3(0.13f, 0.38f, 0));
        MeshParts.Part(figure.Transform, "left_arm", Mesh.Capsule(0.08f, 0.7f), white, new Vector3(-0.34f, 1.05f, 0));
        MeshParts.Part(figure.Transform, "right_arm", Mesh.Capsule(0.08f, 0.7f), white, new Vector3(0.34f, 1.05f, 0));
        var head = MeshParts.Part(figure.Transform, "head", Mesh.Sphere(0.2f), white, new Vector3(0, 1.68f, 0));
        head.SceneObject.Tag = "head";
        var eye = Palette.Ink;
        MeshParts.Part(head.Transform, "eye_l", Mesh.Sphere(0.03f), eye, new Vector3(-0.07f, 0.03f, -0.18f));
        MeshParts.Part(head.Transform, "eye_r", Mesh.Sphere(0.03f), eye, new Vector3(0.07f, 0.03f, -0.18f));
    }
}
