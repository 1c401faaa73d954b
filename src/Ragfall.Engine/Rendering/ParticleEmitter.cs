using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// One-shot bursts of particles from the object's position, in random directions within a cone
/// around <see cref="Direction"/>. Particles live in a fixed pool (the first
/// <see cref="AliveCount"/> entries of <see cref="Pool"/>) and move on scaled time in late update.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _pool = new Particle[64];
    private bool _emitting;

    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 20;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;
    public float MinLifetime { get; set; } = 0.5f;
    public float MaxLifetime { get; set; } = 1f;
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Acceleration in world units per second squared, applied to every particle.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Local direction the burst favours; with <see cref="Spread"/> 180 it goes every way.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float Spread { get; set; } = 180f;

    /// <summary>The pool never grows beyond this many particles; bursts over it recycle the oldest.</summary>
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _pool.Length) return;
            Array.Resize(ref _pool, n);
            AliveCount = Math.Min(AliveCount, n);
        }
    }

    /// <summary>Plays a burst when the object first becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Alive => _pool.AsSpan(0, AliveCount);

    /// <summary>True from a burst until its last particle dies or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _emitting && AliveCount > 0;

    /// <summary>Emits a burst of <see cref="Count"/> particles.</summary>
    public void Play() => Emit(Count);

    public void Emit(int count)
    {
        var rng = Runtime.EffectsRandom;
        var origin = Transform.Position;
        var axis = Transform.TransformDirection(Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY);
        for (int n = 0; n < count; n++)
        {
            int slot;
            if (AliveCount < _pool.Length) slot = AliveCount++;
            else slot = Oldest();
            ref var p = ref _pool[slot];
            p.Position = origin;
            p.Velocity = RandomDirection(rng, axis) * rng.Range(MinSpeed, MaxSpeed);
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, rng.Range(MinLifetime, MaxLifetime));
        }
        _emitting = AliveCount > 0;
    }

    /// <summary>Removes every particle now.</summary>
    public void Stop()
    {
        AliveCount = 0;
        _emitting = false;
    }

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.NormalizedAge;
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge);

    private int Oldest()
    {
        int best = 0;
        float most = -1f;
        for (int i = 0; i < AliveCount; i++)
        {
            float a = _pool[i].NormalizedAge;
            if (a > most) { most = a; best = i; }
        }
        return best;
    }

    private Vector3 RandomDirection(GameRandom rng, Vector3 axis)
    {
        // Uniform over the spherical cap of the spread angle around the axis.
        float cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Mathx.Deg2Rad);
        float z = rng.Range(cosMax, 1f);
        float phi = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var rot = RotationFromZ(axis);
        return Vector3.Transform(local, rot);
    }

    private static Quaternion RotationFromZ(Vector3 to)
    {
        float d = Vector3.Dot(Vector3.UnitZ, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void LateUpdate()
    {
        if (AliveCount == 0) return;
        float dt = Time.DeltaTime;
        var g = Gravity;
        int i = 0;
        while (i < AliveCount)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live one in; order does not matter for drawing.
                _pool[i] = _pool[--AliveCount];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (AliveCount == 0) _emitting = false;
    }

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
