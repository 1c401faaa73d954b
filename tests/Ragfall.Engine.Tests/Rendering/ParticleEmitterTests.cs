/*
 * Checks that a particle emitter's bursts appear at once, age out together and stay within a fixed
 * pool. Emitter sets up a source with six particles per burst and one shared lifetime, so the
 * frame counts decide exactly which particles should be alive. Frames move and age the particles;
 * Play and Emit add to the pool, and Stop empties it.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(HeadlessHost host, int pool)
    {
        var obj = new SceneObject(host.Runtime, "sparks");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        var e = obj.AddComponent<ParticleEmitter>();
        e.MaxParticles = pool;
        e.Count = 6;
        // With equal limits the whole burst dies at the same time, which lets the tests expect six
        // or none.
        e.MinLifetime = e.MaxLifetime = 0.5f;
        e.MinSpeed = 2f;
        e.MaxSpeed = 4f;
        return e;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_emitter_stops_playing()
    {
        using var host = new HeadlessHost();
        var e = Emitter(host, 32);
        // A frame before Play shows that the emitter does not start by itself.
        host.RunFrame();
        Assert.False(e.IsPlaying);

        e.Play();
        Assert.True(e.IsPlaying);
        Assert.Equal(6, e.AliveCount);
        foreach (var p in e.Alive)
        {
            Assert.Equal(new Vector3(0f, 5f, 0f), p.Position);
            // The small margin allows for rounding in the length of the velocity.
            Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 4f + 1e-4f);
        }

        host.RunFrames(15); // 0.25 s: moving and falling
        Assert.Equal(6, e.AliveCount);
        foreach (var p in e.Alive)
        {
            Assert.NotEqual(new Vector3(0f, 5f, 0f), p.Position);
            // The particles are at half of their 0.5 s life, so their alpha must have faded to
            // about a half.
            Assert.InRange(e.ColorAt(p).A, 0.4f, 0.6f);
        }

        // 31 frames in all are about 0.517 s, just past the lifetime.
        host.RunFrames(16);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Bursts_reuse_the_fixed_pool_and_recycle_the_oldest_when_full()
    {
        using var host = new HeadlessHost();
        var e = Emitter(host, 8);
        e.Play();
        // Twenty frames are a third of a second, so the first six are still alive. The next burst
        // finds two free slots and has to take over four old ones.
        host.RunFrames(20);
        e.Play(); // 6 + 6 into 8 slots
        Assert.Equal(8, e.AliveCount);
        Assert.Equal(8, e.MaxParticles);
        // The two oldest were recycled: six young ones, two from the first burst.
        int young = 0;
        // No frame has run since the second Play, so its particles have an age of exactly zero and
        // can be told from the first burst.
        foreach (var p in e.Alive) if (p.Age == 0f) young++;
        Assert.Equal(6, young);

        // Burst after burst, the pool never grows (garbage per burst is measured in bench/).
        host.RunFrames(40);
        for (int i = 0; i < 50; i++)
        {
            e.Play();
            // Three frames are 0.05 s, a tenth of a lifetime, so the bursts keep asking for far
            // more than eight slots.
            host.RunFrames(3);
            Assert.True(e.AliveCount <= 8);
        }
        Assert.Equal(8, e.MaxParticles);
    }

    [Fact]
    public void Stop_clears_every_particle_and_a_narrow_cone_keeps_its_direction()
    {
        using var host = new HeadlessHost();
        var e = Emitter(host, 64);
        e.Direction = Vector3.UnitX;
        e.Spread = 10f;
        // The count given here replaces the burst size of six, and 40 still fits the pool of 64.
        // The check allows half a degree beyond the 10 degree spread.
        e.Emit(40);
        foreach (var p in e.Alive)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) > MathF.Cos(10.5f * Mathx.Deg2Rad));
        e.Stop();
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }
}
