using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds a TNT crate: a red box with a white band lettered "TNT", its solid box, a trigger a little larger, and its burst.</summary>
public static class TntBuilder
{
    private const float TriggerMargin = 1.15f;

    public static TNT Build(Runtime runtime, LevelTnt data, Transform parent)
    {
        float s = data.Size;
        var charge = new SceneObject(runtime, "tnt", parent);
        charge.Transform.LocalPosition = data.Position + new Vector3(0, s / 2, 0);
        var trigger = charge.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(s * TriggerMargin);
        trigger.IsTrigger = true;

        // The solid crate stands apart from the drawn one: a lit charge's blink swells the drawing
        // once a frame, and a collider that swelled with it would meet the doll by the frame rate.
        new SceneObject(runtime, "solid", charge.Transform).AddComponent<BoxCollider>().Size = new Vector3(s);
        var body = new SceneObject(runtime, "crate", charge.Transform);
        var crate = MeshParts.Part(body.Transform, "box", Mesh.Box(s, s, s), Palette.Tnt, Vector3.Zero);
        MeshParts.Part(body.Transform, "band", Mesh.Box(s * 1.02f, s * 0.36f, s * 1.02f), Palette.TntBand, Vector3.Zero);
        for (int face = 0; face < 4; face++) Letters(body.Transform, s, face * 90f);

        var par = Burst(charge.Transform, s);
        // The burst moves up here as the charge goes off.
        parent.ReserveChildren(1);

        var tnt = charge.AddComponent<TNT>();
        tnt.force = data.Force;
        tnt.par = par;
        var look = charge.AddComponent<TntLook>();
        look.charge = tnt;
        look.crate = crate;
        look.body = body.Transform;
        return tnt;
    }

    /// <summary>"TNT" in dark strokes on one face of the band.</summary>
    private static void Letters(Transform crate, float s, float yaw)
    {
        var face = new SceneObject(crate.SceneObject.Runtime, "letters", crate);
        face.Transform.LocalRotation = Mathx.Euler(0, yaw, 0);
        float z = s * 0.515f, u = s * 0.07f, tall = s * 0.26f, depth = s * 0.02f;
        var ink = Palette.Tnt;
        void Stroke(float x, float y, float w, float h, float roll = 0f) =>
            MeshParts.Part(face.Transform, "stroke", Mesh.Box(w, h, depth), ink, new Vector3(x, y, z), Mathx.Euler(0, 0, roll));
        // T
        Stroke(-s * 0.3f, tall / 2 - u / 2, s * 0.2f, u);
        Stroke(-s * 0.3f, 0, u, tall);
        // N
        Stroke(-s * 0.08f, 0, u, tall);
        Stroke(s * 0.08f, 0, u, tall);
        Stroke(0, 0, u, tall * 1.12f, 32f);
        // T
        Stroke(s * 0.3f, tall / 2 - u / 2, s * 0.2f, u);
        Stroke(s * 0.3f, 0, u, tall);
    }

    // The burst of a crate of edge 1; bigger crates scale it. A fireball with sparks and a puff of smoke.
    private static readonly ParticleLook Fire = new(40, Pool: 48)
    {
        Speed = (2f, 6f), Lifetime = (0.35f, 0.7f), Size = (0.7f, 0.15f), Gravity = new Vector3(0, 2f, 0),
        Colors = (Color.FromHex("#FFC43D"), Color.FromHex("#FF5A1F").WithAlpha(0f)),
    };

    private static readonly ParticleLook Sparks = new(24, Pool: 32)
    {
        Speed = (6f, 12f), Lifetime = (0.3f, 0.6f), Size = (0.14f, 0.04f),
        Colors = (Color.FromHex("#FFF6C2"), Color.FromHex("#FFB400").WithAlpha(0f)),
    };

    private static readonly ParticleLook Smoke = new(14, Pool: 16)
    {
        Speed = (0.5f, 1.5f), Lifetime = (0.9f, 1.5f), Size = (0.6f, 1.2f), Gravity = new Vector3(0, 1.5f, 0),
        Colors = (Color.FromHex("#5B6673").WithAlpha(0.6f), Color.FromHex("#9AA5B1").WithAlpha(0f)),
    };

    /// <summary>The burst, played when the crate goes off; the sparks and smoke ride on the fireball.</summary>
    private static ParticleEmitter Burst(Transform charge, float s)
    {
        var runtime = charge.SceneObject.Runtime;
        var fire = Fire.Scaled(s).Create(runtime, "explosion", charge);
        Sparks.Scaled(s).Create(runtime, "sparks", fire.Transform);
        Smoke.Scaled(s).Create(runtime, "smoke", fire.Transform);
        return fire;
    }
}
