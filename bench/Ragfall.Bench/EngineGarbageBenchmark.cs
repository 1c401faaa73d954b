using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragfall.Engine;

namespace Ragfall.Bench;

/// <summary>
/// The engine pieces game code leans on during play, each in the state a running level keeps
/// them in: a kept delayed call restarted and run to its end, a number label set to a new value,
/// a sound played on the headless device with its history full, a particle burst simulated to
/// its end. The Allocated column must read "-" for every one.
/// </summary>
[MemoryDiagnoser]
public class EngineGarbageBenchmark
{
    private HeadlessHost _host = null!;
    private Tween _timer = null!;
    private ParticleEmitter _sparks = null!;
    private readonly Label _score = new() { Text = "0" };
    private readonly NullAudioDevice _audio = new();
    private readonly AudioClip _hit = new("impact", new float[100], 1000);
    private readonly AudioClip _cry = new("mouth", new float[100], 1000);
    private int _calls;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _timer = _host.Runtime.Tweens.DelayedCall(0.1f, () => _calls++).SetAutoKill(false).Pause();

        var obj = new SceneObject(_host.Runtime, "sparks");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        _sparks = obj.AddComponent<ParticleEmitter>();
        _sparks.MaxParticles = 8;
        _sparks.Count = 6;
        _sparks.MinLifetime = _sparks.MaxLifetime = 0.05f;

        // Warm every pool and table once, as the first seconds of a level do.
        for (int i = 0; i < 300; i++) { RestartTimer(); SetScore(); PlaySounds(); Burst(); }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RestartTimer()
    {
        _timer.Restart();
        _host.RunFrames(8);
    }

    [Benchmark]
    public void SetScore() => _score.SetNumber(_value += 30);

    [Benchmark]
    public void PlaySounds()
    {
        _audio.Play(_hit, 0.5f);
        _audio.Play(_cry, 0.5f);
    }

    [Benchmark]
    public void Burst()
    {
        _sparks.Play();
        _host.RunFrames(4);
    }
}
