namespace Ragfall.Engine;

/// <summary>
/// Loads scenes by build index. A load asked for during a frame happens at its end: every object
/// not kept across loads is destroyed and the builder runs again. Static fields are untouched.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime _runtime;
    private readonly ISceneBuilder? _builder;
    private int? _pending;

    internal SceneLoader(Runtime runtime, ISceneBuilder? builder)
    {
        _runtime = runtime;
        _builder = builder;
    }

    /// <summary>The build index of the loaded scene, -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>How many loads have completed; lets tests count reloads.</summary>
    public int LoadCount { get; private set; }

    public bool LoadPending => _pending.HasValue;

    /// <summary>Raised after a scene's builder has run.</summary>
    public event Action<int>? Loaded;

    /// <summary>Asks for the scene to be loaded at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        Check(buildIndex);
        _pending = buildIndex;
    }

    /// <summary>Loads the scene now (used by hosts for the first scene).</summary>
    public void LoadNow(int buildIndex)
    {
        Check(buildIndex);
        _pending = null;
        _runtime.DestroySceneContent();
        // A scene plays out the same whatever scenes ran before it.
        _runtime.Physics.RestartIfEmpty();
        ActiveIndex = buildIndex;
        _builder?.Build(_runtime, buildIndex);
        LoadCount++;
        Loaded?.Invoke(buildIndex);
    }

    private void Check(int buildIndex)
    {
        int count = _builder?.SceneCount ?? 1;
        if (buildIndex < 0 || buildIndex >= count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"there are {count} scenes");
    }

    /// <summary>Loads the scene asked for this frame, if any; whether one was loaded.</summary>
    internal bool ProcessPendingLoad()
    {
        if (_pending is not int index) return false;
        LoadNow(index);
        return true;
    }
}
