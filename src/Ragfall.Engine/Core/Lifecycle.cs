/*
 * Activation, through ComponentAdded or ActivateTree, wakes a component once, files it in the
 * lists for the hooks its type overrides and queues it for Start. RunStarts has to run before the
 * update passes, because Run skips components that have not started. The flags Awoken,
 * EnabledCalled and Started on the component keep hooks from repeating or running unpaired.
 * Destroyed components stay in the lists, skipped, until Compact removes them between passes.
 * Exceptions from hooks go to the runtime's ReportHookError.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ragfall.Engine;

/// <summary>
/// Runs the component hooks: wakes and enables components as their objects become active,
/// starts them before their first update, and calls the per-frame hooks of those that override them.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, HookSet> HookCache = new();
    private static readonly Predicate<Component> IsDead = c => c.IsDestroyed;

    private readonly Runtime _runtime;
    // Sized for a level's components, so one switched on during play (an effect, a shard) grows no list.
    private const int Room = 512;
    /// <summary>
    /// A component joins these lists when it wakes and stays while disabled or inactive; Run skips
    /// it until it is active again.
    /// </summary>
    private readonly List<Component> _fixedUpdaters = new(Room);
    private readonly List<Component> _updaters = new(Room);
    private readonly List<Component> _lateUpdaters = new(Room);
    private readonly List<Component> _pendingStart = new(Room);
    private bool _anyDead;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    [Flags]
    private enum HookSet { None = 0, Fixed = 1, Update = 2, Late = 4 }

    /// <summary>
    /// The reflection runs once per type and is shared by all Lifecycle instances. A type that
    /// overrides only Update gets the value 2 and joins only _updaters.
    /// </summary>
    private static HookSet HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) set |= HookSet.Fixed;
        if (Overrides(type, nameof(Component.Update))) set |= HookSet.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) set |= HookSet.Late;
        return set;
    });

    /// <summary>
    /// For a hook that is not overridden, the lookup finds the empty one declared on Component
    /// itself.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    public int LiveUpdaters => _updaters.Count;

    /// <summary>Grows whenever a component is added or destroyed anywhere, so systems can cache what objects carry.</summary>
    public int ComponentSetVersion { get; private set; }

    public void ComponentAdded(Component c)
    {
        ComponentSetVersion++;
        // Which collision hooks the type has is looked up now, while the scene loads, not at its first contact.
        ReportHooks.Prime(c);
        if (!c.SceneObject.ActiveInHierarchy) return;
        Wake(c);
        // Awake may have disabled, destroyed or deactivated the component, or already enabled it
        // by toggling Enabled, so everything is checked again.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.EnabledCalled) CallEnable(c);
    }

    public void EnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            // A component that is not awake yet is left alone; activation reads Enabled when it
            // gets there.
            if (c.Awoken && !c.EnabledCalled && c.SceneObject.ActiveInHierarchy) CallEnable(c);
        }
        else if (c.EnabledCalled)
        {
            CallDisable(c);
        }
    }

    public void ActivateTree(SceneObject obj)
    {
        // Only the object's own flag is tested here, so the caller passes an object whose
        // ancestors are active. A child that is switched off keeps its whole subtree asleep.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c.Awoken) Wake(c);
            // An Awake may have deactivated the object again.
            if (!obj.ActiveInHierarchy) return;
            if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed) CallEnable(c);
            if (!obj.ActiveInHierarchy) return;
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].SceneObject);
    }

    public void DeactivateTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCalled) CallDisable(c);
            // Routines stop even for a component that was already disabled, which gets no second
            // OnDisable.
            _runtime.Routines.StopAll(c);
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].SceneObject);
    }

    private void Wake(Component c)
    {
        // Set before Awake runs, so activation triggered from inside Awake doesn't wake the
        // component twice.
        c.Awoken = true;
        var hooks = HooksOf(c.GetType());
        if ((hooks & HookSet.Fixed) != 0) _fixedUpdaters.Add(c);
        if ((hooks & HookSet.Update) != 0) _updaters.Add(c);
        if ((hooks & HookSet.Late) != 0) _lateUpdaters.Add(c);
        _pendingStart.Add(c);
        try { c.Awake(); }
        catch (Exception e) { _runtime.ReportHookError(c, nameof(Component.Awake), e); }
    }

    private void CallEnable(Component c)
    {
        // Set before the hook, so an OnEnable that disables its own component still gets the
        // matching OnDisable.
        c.EnabledCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { _runtime.ReportHookError(c, nameof(Component.OnEnable), e); }
    }

    private void CallDisable(Component c)
    {
        // Cleared before the hook, so destroying the component inside OnDisable doesn't call
        // OnDisable again.
        c.EnabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { _runtime.ReportHookError(c, nameof(Component.OnDisable), e); }
    }

    /// <summary>Disables (when enabled) and destroys one component; its object stays.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        ComponentSetVersion++;
        if (c.EnabledCalled) CallDisable(c);
        _runtime.Routines.StopAll(c);
        bool awoken = c.Awoken;
        // Set before OnDestroy, so a nested destroy returns at once. A component that never woke
        // gets no OnDestroy.
        c.IsDestroyed = true;
        _anyDead = true;
        if (awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { _runtime.ReportHookError(c, nameof(Component.OnDestroy), e); }
        }
        c.SceneObject.RemoveComponentEntry(c);
    }

    public void RunStarts()
    {
        // The count is fixed up front, so components woken by a Start wait for the next call. Of
        // three entries, one destroyed, one inactive and one ready, only the inactive one stays
        // queued.
        int count = _pendingStart.Count;
        if (count == 0) return;
        bool removed = false;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed) { removed = true; continue; }
            if (!c.IsActiveAndEnabled || c.Started) { if (c.Started) removed = true; continue; }
            // Set before the call, so a Start that throws is not tried again.
            c.Started = true;
            removed = true;
            try { c.Start(); }
            catch (Exception e) { _runtime.ReportHookError(c, nameof(Component.Start), e); }
        }
        if (removed) _pendingStart.RemoveAll(static c => c.IsDestroyed || c.Started);
    }

    public void RunFixedUpdates() => Run(_fixedUpdaters, HookSet.Fixed);
    public void RunUpdates() => Run(_updaters, HookSet.Update);
    public void RunLateUpdates() => Run(_lateUpdaters, HookSet.Late);

    private void Run(List<Component> list, HookSet hook)
    {
        int count = list.Count;
        // Components woken during the pass are appended past count and wait for the next one; the
        // second test guards against the list shrinking meanwhile.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case HookSet.Fixed: c.FixedUpdate(); break;
                    case HookSet.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { _runtime.ReportHookError(c, hook.ToString(), e); }
        }
    }

    /// <summary>Drops destroyed components from the hook lists, once per frame at most.</summary>
    public void Compact()
    {
        // Removal shifts the entries, so this belongs between passes; inside one, Run could skip a
        // component.
        if (!_anyDead) return;
        _anyDead = false;
        _fixedUpdaters.RemoveAll(IsDead);
        _updaters.RemoveAll(IsDead);
        _lateUpdaters.RemoveAll(IsDead);
        _pendingStart.RemoveAll(IsDead);
    }

    /// <summary>
    /// Requests a sweep without going through DestroyComponent; Compact still removes only
    /// components whose IsDestroyed is set.
    /// </summary>
    public void MarkDead() => _anyDead = true;
}
