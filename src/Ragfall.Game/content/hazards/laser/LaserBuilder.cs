using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds a laser: two emitter posts with red lenses and a glowing beam between them over a thin trigger.</summary>
public static class LaserBuilder
{
    private const float TriggerThickness = 0.3f;

    public static Lazer Build(Runtime runtime, LevelLaser data, Transform parent)
    {
        var from = parent.TransformPoint(data.From);
        var to = parent.TransformPoint(data.To);
        var along = to - from;
        float length = along.Length();
        var dir = along / length;

        var laser = new SceneObject(runtime, "laser", parent);
        laser.Transform.Position = (from + to) / 2;
        laser.Transform.Rotation = Mathx.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        var trigger = laser.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(TriggerThickness, TriggerThickness, length);
        trigger.IsTrigger = true;

        var line = laser.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Width = 0.05f;
        line.Color = Palette.LaserCore;
        line.Glow = true;
        line.GlowColor = Palette.LaserGlow;
        line.GlowWidthFactor = 5f;
        for (int i = 0; i < data.Points; i++) line.Points.Add(from + along * (i / (float)(data.Points - 1)));

        Emitter(laser.Transform, "emitter from", length, 1f);
        Emitter(laser.Transform, "emitter to", length, -1f);

        var lazer = laser.AddComponent<Lazer>();
        lazer.line = line;
        return lazer;
    }

    /// <summary>A post just outside one end of the beam (side +1: the "from" end), its lens facing the beam.</summary>
    private static void Emitter(Transform laser, string name, float length, float side)
    {
        // The beam runs along local -Z, so its "from" end lies at +length/2.
        var post = new SceneObject(laser.SceneObject.Runtime, name, laser);
        post.Transform.LocalPosition = new Vector3(0, 0, side * (length / 2 + 0.22f));
        MeshParts.SolidBox(post.Transform, "housing", new Vector3(0.36f, 0.36f, 0.36f), Palette.Ink, Vector3.Zero);
        var lens = MeshParts.Part(post.Transform, "lens", Mesh.Sphere(0.11f), Palette.LaserGlow, new Vector3(0, 0, -side * 0.18f));
        lens.Material.Emissive = true;
    }
}
