/*
 * Builds boxes and balls in a headless runtime, so that a physics test can lay out a world in a
 * few lines and step it. A helper creates the scene object, places it and then adds its
 * components; the body helpers return the Rigidbody, which the caller can still adjust before the
 * first step. The scene owns its host, so a test holds it in a using declaration and both go away
 * together.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests: a headless host with helpers to place boxes and balls.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Host = new HeadlessHost();

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World => Host.Runtime.Physics;

    /// <summary>
    /// Adds a collider and no Rigidbody, so a ray that hits this box reports a null Rigidbody.
    /// </summary>
    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(Runtime, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, float mass = 1f, int layer = 0)
    {
        var o = new SceneObject(Runtime, name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        var o = new SceneObject(Runtime, name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    /// <summary>Runs whole fixed steps: one 0.02 s frame each.</summary>
    public void Steps(int n) => Host.RunFrames(n, 0.02);

    public void Dispose() => Host.Dispose();
}
