namespace Ragfall.Engine;

/// <summary>Runs every tween of a runtime, on scaled or real time.</summary>
public sealed class TweenManager
{
    private readonly Runtime _runtime;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    internal void Update(float deltaTime, float unscaledDeltaTime) { }

    internal void KillDestroyedTargets() { }
}
