using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class PadAndFanTests
{
    private const float Radius = 0.25f;

    [Theory]
    [InlineData(0f, -5f, 0f, 10f)]
    [InlineData(3f, -4f, 6f, 8f)]
    // A glancing touch keeps and doubles the speed along the pad; so light a touch is reported without a contact point.
    [InlineData(3f, -0.5f, 6f, 1f)]
    public void A_pad_throws_back_the_striking_velocity_mirrored_and_doubled(float vx, float vy, float outX, float outY)
    {
        using var scene = new HazardScene();
        HazardKinds.Build(scene.Runtime, new LevelBouncePad(Vector3.Zero, new Vector2(6, 6), 0), scene.Root);
        // The pad's top is at 0.5.
        var limb = scene.Limb(new Vector3(-1, 0.5f + Radius + 0.3f, 0), velocity: new Vector3(vx, vy, 0), radius: Radius);

        Assert.True(scene.Host.RunUntil(() => limb.rig!.Velocity.Y > 0.01f, 2, HazardScene.Step));

        var v = limb.rig!.Velocity;
        Assert.Equal(outX, v.X, 0.05f);
        Assert.Equal(outY, v.Y, 0.05f);
        Assert.Equal(0f, v.Z, 0.05f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, true)]   // only a stored 0 switches the buzz off, as with the sound switches
    public void A_pad_buzzes_only_while_vibration_is_on(int setting, bool buzzes)
    {
        var store = new MemoryStore();
        store.SetInt("vibrate", setting);
        using var scene = new HazardScene(store: store);
        HazardKinds.Build(scene.Runtime, new LevelBouncePad(Vector3.Zero, new Vector2(3, 3), 0), scene.Root);
        var limb = scene.Limb(new Vector3(0, 1.2f, 0), velocity: new Vector3(0, -5, 0));

        Assert.True(scene.Host.RunUntil(() => limb.rig!.Velocity.Y > 1f, 1, HazardScene.Step));
        Assert.Equal(buzzes, scene.Camera.IsShaking);
    }

    [Fact]
    public void A_fan_lifts_each_collider_in_its_column_every_step_and_nothing_outside()
    {
        using var scene = new HazardScene();
        HazardKinds.Build(scene.Runtime, new LevelFan(Vector3.Zero, 4f, 6f, 200f), scene.Root);
        var light = scene.Limb(new Vector3(-1, 3, 0), mass: 1f);
        var heavy = scene.Limb(new Vector3(1, 3, 0), mass: 2f);
        var outside = scene.Limb(new Vector3(5, 3, 0));
        // One body with two colliders in the column is lifted once per collider.
        var pair = scene.Ball(new Vector3(0, 4, 1));
        var second = new SceneObject(scene.Runtime, "second", pair.Transform);
        second.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        second.AddComponent<SphereCollider>().Radius = 0.2f;

        // Stays are reported from the step after the one that entered.
        scene.Steps(2);
        var before = (light.rig!.Velocity.Y, heavy.rig!.Velocity.Y, pair.Velocity.Y);
        scene.Steps(5);

        Assert.Equal(5 * 200f * HazardScene.Step / 1f, light.rig.Velocity.Y - before.Item1, 0.01f);
        Assert.Equal(5 * 200f * HazardScene.Step / 2f, heavy.rig.Velocity.Y - before.Item2, 0.01f);
        Assert.Equal(5 * 2 * 200f * HazardScene.Step, pair.Velocity.Y - before.Item3, 0.01f);
        Assert.Equal(0f, outside.rig!.Velocity.Y);
    }
}
