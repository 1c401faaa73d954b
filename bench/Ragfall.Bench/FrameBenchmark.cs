using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragfall.Engine;

namespace Ragfall.Bench;

/// <summary>
/// One whole frame of a busy scene: 1,000 behaviours moving their transforms and 200 tweens
/// looping for ever (moves, scales, a plain float and closed paths with look-ahead), on a manual
/// clock advanced 1/60 s per frame. The allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Behaviours = 1000;
    private const int Tweens = 200;

    private ManualClock _clock = null!;
    private Runtime _runtime = null!;
    private readonly float[] _values = new float[Tweens];

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions { Clock = _clock, Seed = 7 });
        var random = _runtime.Random;

        for (int i = 0; i < Behaviours; i++)
        {
            var obj = new SceneObject(_runtime, "mover");
            obj.Transform.LocalPosition = new Vector3(random.Range(-50f, 50f), 0f, random.Range(-50f, 50f));
            var mover = obj.AddComponent<Mover>();
            mover.Velocity = new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f));
        }

        var tweens = _runtime.Tweens;
        for (int i = 0; i < Tweens; i++)
        {
            var t = new SceneObject(_runtime, "tweened").Transform;
            t.Position = new Vector3(i, 0, 0);
            float duration = 0.5f + (i % 17) * 0.1f;
            int index = i;
            switch (i % 10)
            {
                case < 4:
                    t.DoMove(new Vector3(i, 3, -2), duration).SetLoops(-1, LoopType.Yoyo);
                    break;
                case < 7:
                    t.DoScale(1.5f, duration).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
                    break;
                case < 9:
                    tweens.To(() => _values[index], v => _values[index] = v, 1f, duration).SetTarget(t).SetLoops(-1, LoopType.Incremental);
                    break;
                default:
                    t.DoPath(new[] { new Vector3(i + 4, 0, 0), new Vector3(i + 4, 0, -4), new Vector3(i, 2, -4) }, 6f, PathType.CatmullRom, closed: true)
                        .SetSpeedBased().SetEase(Ease.Linear).SetLookAt(0.01f).SetLoops(-1, LoopType.Incremental);
                    break;
            }
        }

        // Past the first frames: every behaviour has started and every tween is running.
        for (int i = 0; i < 120; i++) Frame();
        if (_runtime.Tweens.ActiveCount != Tweens) throw new InvalidOperationException($"{_runtime.Tweens.ActiveCount} tweens running, not {Tweens}");
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _runtime.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>Wanders in a box and turns to face where it goes.</summary>
    public sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition + Velocity * Time.DeltaTime;
            if (MathF.Abs(p.X) > 50f) Velocity.X = -Velocity.X;
            if (MathF.Abs(p.Z) > 50f) Velocity.Z = -Velocity.Z;
            t.LocalPosition = p;
            if (Velocity.LengthSquared() > 1e-6f) t.LocalRotation = Mathx.LookRotation(Velocity);
        }
    }
}
