using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// How a burst of particles looks and moves: <see cref="Count"/> particles a burst from a pool of
/// <see cref="Pool"/>. Each effect of the game is one of these, and <see cref="Create"/> puts it on
/// a new object; what a look leaves unsaid keeps the emitter's default.
/// </summary>
public sealed record ParticleLook(int Count, int Pool = 64)
{
    /// <summary>Launch speed, slowest to fastest, in world units a second.</summary>
    public (float Min, float Max) Speed { get; init; } = (1f, 3f);

    /// <summary>How long a particle lives, shortest to longest, in seconds.</summary>
    public (float Min, float Max) Lifetime { get; init; } = (0.5f, 1f);

    /// <summary>A particle's size when it is born and when it dies.</summary>
    public (float Start, float End) Size { get; init; } = (0.15f, 0.05f);

    public (Color Start, Color End) Colors { get; init; } = (Color.White, Color.White.WithAlpha(0f));

    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Bursts once when its object first wakes.</summary>
    public bool PlayOnAwake { get; init; }

    /// <summary>The same look with its speeds and sizes times <paramref name="k"/>: for effects that grow with what they come from.</summary>
    public ParticleLook Scaled(float k) => this with
    {
        Speed = (Speed.Min * k, Speed.Max * k),
        Size = (Size.Start * k, Size.End * k),
    };

    /// <summary>A new object <paramref name="name"/> under <paramref name="parent"/> with an emitter of this look.</summary>
    public ParticleEmitter Create(Runtime runtime, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return ApplyTo(new SceneObject(runtime, name, parent).AddComponent<ParticleEmitter>());
    }

    public ParticleEmitter ApplyTo(ParticleEmitter emitter)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        emitter.Count = Count;
        emitter.MaxParticles = Pool;
        (emitter.MinSpeed, emitter.MaxSpeed) = Speed;
        (emitter.MinLifetime, emitter.MaxLifetime) = Lifetime;
        (emitter.StartSize, emitter.EndSize) = Size;
        (emitter.StartColor, emitter.EndColor) = Colors;
        emitter.Gravity = Gravity;
        emitter.PlayOnAwake = PlayOnAwake;
        return emitter;
    }
}
