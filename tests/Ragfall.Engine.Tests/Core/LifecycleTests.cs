/*
 * Drives a headless host one frame at a time and checks which component hooks run, in what order,
 * and when. Most tests give the same journal list to several Recorder components, which append
 * entries such as "a.Update", so a single list shows the order across objects. The journal is
 * cleared between steps so that each comparison covers one action or frame. Hooks that run inside
 * a call are checked straight after it, and the others after the frame has run.
 */
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Core;

public class LifecycleTests
{
    private static (HeadlessHost Host, List<string> Journal) NewHost()
    {
        var host = new HeadlessHost();
        return (host, new List<string>());
    }

    private static Recorder Add(SceneObject obj, List<string> journal)
    {
        // The journal is set before the component is attached, because on an active object Awake
        // and OnEnable run inside AddComponent and would otherwise have no list to write to.
        var r = new Recorder { Journal = journal };
        return obj.AddComponent(r);
    }

    [Fact]
    public void First_frame_runs_awake_enable_start_then_updates_in_order()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var obj = new SceneObject(host.Runtime, "a");
        Add(obj, j);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j);

        j.Clear();
        host.RunFrame(0.02); // exactly one fixed step
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, j);

        j.Clear();
        host.RunFrame(0.01); // no fixed step this frame
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, j);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_only_when_activated_and_hooks_run_inside_SetActive()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var parent = new SceneObject(host.Runtime, "p");
        // The parent is switched off before the child and the recorders are added. The child's own
        // flag stays on, so it sleeps only because its parent does.
        parent.SetActive(false);
        var child = new SceneObject(host.Runtime, "c", parent.Transform);
        Add(parent, j);
        Add(child, j);
        host.RunFrames(2);
        Assert.Empty(j);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, j);

        j.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, j);

        j.Clear();
        parent.SetActive(true);
        // Awake is missing here because it ran on the first activation; switching on again repeats
        // only OnEnable.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, j);
        j.Clear();
        host.RunFrame(0.01);
        // Start was still owed, since no frame had run while the objects were active. The two
        // earlier frames used the default length, so FixedUpdate entries are filtered out to keep
        // the result independent of whether a fixed step falls due.
        Assert.Equal(new[] { "p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, j.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Child_that_is_inactive_itself_stays_asleep_when_parent_activates()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var parent = new SceneObject(host.Runtime, "p");
        var child = new SceneObject(host.Runtime, "c", parent.Transform);
        // The child's own flag goes off first, so when the parent comes back on there is still a
        // reason for the child to stay inactive.
        child.SetActive(false);
        parent.SetActive(false);
        Add(child, j);
        parent.SetActive(true);
        Assert.Empty(j);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_object()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var obj = new SceneObject(host.Runtime, "a");
        var r = Add(obj, j);
        host.RunFrame(0.01);
        j.Clear();
        r.Enabled = false;
        Assert.Equal(new[] { "a.OnDisable" }, j);
        host.RunFrame(0.01);
        // The journal was not cleared, so finding the same single entry proves that the frame
        // added nothing.
        Assert.Equal(new[] { "a.OnDisable" }, j);
        r.Enabled = true;
        Assert.Equal("a.OnEnable", j[^1]);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var spawner = new SceneObject(host.Runtime, "s");
        var r = Add(spawner, j);
        j.Clear();
        bool spawned = false;
        r.OnUpdate = self =>
        {
            // The hook runs again in the second frame; without this flag it would add another "n"
            // and spoil the second comparison.
            if (spawned) return;
            spawned = true;
            Add(new SceneObject(host.Runtime, "n"), j);
        };
        // Two frames of 0.005 add up to 0.01, below the 0.02 of one fixed step, so no FixedUpdate
        // entries appear in either list.
        host.RunFrame(0.005);
        // "n" wakes inside the Update of "s", but gets no LateUpdate in this frame because it has
        // not started yet.
        Assert.Equal(new[] { "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, j);
        j.Clear();
        host.RunFrame(0.005);
        Assert.Equal(new[] { "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, j);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_immediate_destroy_is_not()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var a = new SceneObject(host.Runtime, "a");
        var b = new SceneObject(host.Runtime, "b");
        var child = new SceneObject(host.Runtime, "ac", a.Transform);
        var ra = Add(a, j);
        Add(b, j);
        Add(child, j);
        host.RunFrame(0.01);
        j.Clear();

        // Destroying the object takes its child "ac" with it, though only "a" is named.
        ra.OnUpdate = self => self.Destroy(self.SceneObject);
        host.RunFrame(0.01);
        // a and its child still get their late update, then go at the end of the frame.
        Assert.Contains("a.LateUpdate", j);
        Assert.Contains("ac.LateUpdate", j);
        // The recorder on "ac" was added last, so its LateUpdate closes the updates and what
        // follows is teardown alone. Adding it before the one on "b" would put "b.LateUpdate" into
        // this slice. The whole subtree is disabled before any of it gets OnDestroy.
        Assert.Equal(new[] { "a.OnDisable", "ac.OnDisable", "a.OnDestroy", "ac.OnDestroy" }, j.Skip(j.IndexOf("ac.LateUpdate") + 1));
        Assert.True(a.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(a, host.Runtime.Roots);

        j.Clear();
        host.Runtime.DestroyImmediate(b);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, j);
        Assert.True(b.IsDestroyed);
        j.Clear();
        host.RunFrame(0.01);
        Assert.Empty(j);
    }

    [Fact]
    public void Destroying_a_never_active_object_skips_its_destroy_hook()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var obj = new SceneObject(host.Runtime, "x");
        obj.SetActive(false);
        Add(obj, j);
        // The component never woke, so it gets no OnDestroy to match, yet the object is still
        // marked destroyed once the frame ends.
        host.Runtime.Destroy(obj);
        host.RunFrame(0.01);
        Assert.Empty(j);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Hierarchy_lookups_and_world_pose_survive_reparenting()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var root = new SceneObject(rt, "root");
        root.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        root.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var a = new SceneObject(rt, "a", root.Transform);
        var b = new SceneObject(rt, "b", root.Transform) { Tag = "head" };
        a.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);

        // The parent's scale applies to the child's offset before its position is added: (1, 2, 3)
        // + 2 * (1, 0, 0) = (3, 2, 3).
        Assert.Equal(new System.Numerics.Vector3(3, 2, 3), a.Transform.Position);
        Assert.Same(b.Transform, root.Transform.Find("b"));
        Assert.Same(a.Transform, root.Transform.GetChild(0));
        Assert.Same(b, rt.FindWithTag("head"));

        // Child order is creation order until changed, so "a" was at index 0; moving "b" to the
        // front pushes it to 1.
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        // Detaching keeps the world pose, so the lost parent's scale of 2 has to move into the
        // local scale.
        a.Transform.SetParent(null);
        Assert.Equal(new System.Numerics.Vector3(3, 2, 3), a.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.Contains(a, rt.Roots);
        // "b" is still a child of the root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Hook_errors_are_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        using var host = new HeadlessHost(rethrowHookErrors: false);
        var j = new List<string>();
        var bad = Add(new SceneObject(host.Runtime, "bad"), j);
        Add(new SceneObject(host.Runtime, "good"), j);
        // "bad" was added first and updates first, so an error that ended the frame would keep
        // "good.Update" out of the journal.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        host.RunFrame(0.01);
        Assert.Contains("good.Update", j);
        Assert.True(host.LogSink.Contains("boom", LogLevel.Error));
    }

    // Per-frame hooks run only on types that override them, found once per type; an override
    // inherited from a base component counts, an unrelated one does not.
    private class Ticker : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Update() => Calls.Add("Update");
    }

    /// <summary>
    /// Declares no Update of its own, so it is called only if the lookup also sees overrides from
    /// base classes.
    /// </summary>
    private sealed class InheritsTicker : Ticker;

    private sealed class LateOnly : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    }

    private sealed class Idle : Component;

    [Fact]
    public void Only_types_that_override_a_frame_hook_are_called_for_it_including_inherited_overrides()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.Runtime, "o");
        var ticker = obj.AddComponent<Ticker>();
        var inherited = obj.AddComponent<InheritsTicker>();
        var late = obj.AddComponent<LateOnly>();
        obj.AddComponent<Idle>();
        host.RunFrame(0.01);

        Assert.Equal(["Update"], ticker.Calls);
        Assert.Equal(["Update"], inherited.Calls);
        Assert.Equal(["LateUpdate"], late.Calls);
        // The two are Ticker and InheritsTicker; LateOnly and Idle have no Update override and are
        // not counted.
        Assert.Equal(2, host.Runtime.Lifecycle.LiveUpdaters);
    }
}
