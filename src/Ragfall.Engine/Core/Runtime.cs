namespace Ragfall.Engine;

/// <summary>
/// One running game: the scene's objects, the clocks, and every engine service, advanced one
/// frame at a time by a host. <see cref="Frame"/> holds the whole frame order in one place.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly IClock _clock;

    public Runtime(RuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _clock = options.Clock ?? new RealClock();
        Log = options.Log ?? new Log();
        Time = new Time(_clock);
        Random = new GameRandom(options.Seed);
        EffectsRandom = GameRandom.EffectsStream(options.Seed);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Store = options.Store ?? new MemoryStore();
        Audio = options.Audio ?? new NullAudioDevice();
        Input = new Input(options.InputSource ?? new NullInputSource(), Screen);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Dispatcher = new MainThreadDispatcher(Log);
        Scenes = new SceneLoader(this, options.SceneBuilder);
    }

    public RuntimeOptions Options { get; }
    public Time Time { get; }
    public Log Log { get; }
    /// <summary>Randomness that can change how a run plays out (hazards, physics, fuses).</summary>
    public GameRandom Random { get; }

    /// <summary>
    /// Randomness for looks only (particles, flicker, streaks, flying coins), seeded from the same
    /// seed, so a change to an effect never moves a score.
    /// </summary>
    public GameRandom EffectsRandom { get; }
    public Screen Screen { get; }
    public LayerTable Layers { get; } = new();
    public IKeyValueStore Store { get; }
    public IAudioDevice Audio { get; }
    public Input Input { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SceneLoader Scenes { get; }
    public RenderWorld Rendering { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>The objects at the top of the hierarchy, in sibling order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Set when something asked the game to quit; the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool Paused { get; private set; }
    public bool Focused { get; private set; } = true;

    /// <summary>
    /// Advances one frame: input, fixed steps (fixed updates, fixed-step tweens, physics, collision reports), starts,
    /// updates, routines, tweens, late updates, main-thread callbacks, destruction, scene load.
    /// The host draws afterwards.
    /// </summary>
    public void Frame()
    {
        Time.BeginFrame();
        Input.BeginFrame();

        // New components start before their first fixed step as well as before their first update.
        Lifecycle.RunStarts();
        int steps = 0;
        while (Time.TakeFixedStep())
        {
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Tweens.FixedStep(Time.FixedDeltaTime);
            Physics.Step(Time.FixedDeltaTime);
            Physics.DispatchReports();
            Ui.StepTriggers();
            Time.InFixedStep = false;
            if (++steps >= Time.MaxFixedStepsPerFrame) { Time.DropFixedBacklog(); break; }
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.Resume();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Lifecycle.RunLateUpdates();
        Audio.Update(Time.UnscaledDeltaTime);
        Dispatcher.RunPending();

        ProcessDestroyQueues();
        // A scene loaded here starts before the host draws, so its first frame shows it as it plays, not as it was built.
        if (Scenes.ProcessPendingLoad()) Lifecycle.RunStarts();
        Lifecycle.Compact();
        Routines.Compact();
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(static c => c.OnApplicationQuit());
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        if (paused) Audio.PauseAll(); else Audio.ResumeAll();
        Broadcast(c => c.OnApplicationPause(paused));
    }

    public void SetFocused(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        Broadcast(c => c.OnApplicationFocus(focused));
    }

    private void Broadcast(Action<Component> hook)
    {
        var all = new List<Component>();
        foreach (var root in _roots.ToArray()) root.CollectInChildren(all);
        foreach (var c in all)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { hook(c); }
            catch (Exception e) { ReportHookError(c, "application event", e); }
        }
    }

    // ---- hierarchy ----

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        if (_rootReserve > 0 && !Time.InFixedStep) _roots.EnsureCapacity(_roots.Count + _rootReserve);
    }

    // Room kept among the top objects for the scene's objects that leave their parent in play.
    private int _rootReserve;

    /// <summary>
    /// Keeps room for <paramref name="count"/> more top objects than the scene has, for objects it
    /// lets go of in play (a pane's shards leave it as it breaks), so letting them go makes no garbage.
    /// The room lasts until the scene is unloaded.
    /// </summary>
    public void ReserveRoots(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _rootReserve += count;
        _roots.EnsureCapacity(_roots.Count + _rootReserve);
    }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>The first active object with this name anywhere in the scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, o => o.Name == name);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, o => o.Tag == tag);
            if (found is not null) return found;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots) CollectIn(root, o => o.Tag == tag, list);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (match(obj)) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var f = FindIn(child.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectIn(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        if (match(obj)) into.Add(obj);
        foreach (var child in obj.Transform.ChildList) CollectIn(child.SceneObject, match, into);
    }

    // ---- destruction ----

    /// <summary>Queues the object and its children for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || !component.IsBound) return;
        if (!_componentDestroyQueue.Contains(component)) _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys the object and its children now, running their disable and destroy hooks inside this call.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) Lifecycle.DeactivateTree(obj);
        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
    }

    private void DestroyTree(SceneObject obj)
    {
        var comps = obj.Components;
        while (comps.Count > 0) Lifecycle.DestroyComponent(comps[0]);
        var children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject);
        obj.MarkDestroyed();
    }

    private void ProcessDestroyQueues()
    {
        // Destroy hooks may queue more; keep going until the queues are empty.
        for (int guard = 0; guard < 16 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) Lifecycle.DestroyComponent(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) DestroyImmediate(o);
            }
        }
    }

    /// <summary>Destroys every root not kept across loads, now. Used by the scene loader.</summary>
    internal void DestroySceneContent()
    {
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesLoad) DestroyImmediate(root);
        _rootReserve = 0;
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
        Tweens.KillDestroyedTargets();
    }

    internal void ReportHookError(Component c, string hook, Exception e)
    {
        Log.Error($"{hook} of {c} failed: {e}");
        if (Options.RethrowHookErrors) throw new HookException($"{hook} of {c} failed: {e.Message}", e);
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        Audio.Dispose();
        Physics.Dispose();
        Log.Dispose();
    }
}
