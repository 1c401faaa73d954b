using System.Collections.Concurrent;
using System.Reflection;

namespace Ragfall.Engine;

/// <summary>
/// Which collision and trigger hooks a component type overrides, so reports go only to components
/// that handle them (a stay report for every touching pair would otherwise call every component).
/// </summary>
internal static class ReportHooks
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    private static readonly string[] HookNames =
    [
        nameof(Component.OnCollisionEnter), nameof(Component.OnCollisionStay), nameof(Component.OnCollisionExit),
        nameof(Component.OnTriggerEnter), nameof(Component.OnTriggerStay), nameof(Component.OnTriggerExit),
    ];

    private static int Bit(ReportKind kind) => 1 << (int)kind;

    private static int MaskOf(Type type) => Cache.GetOrAdd(type, static t =>
    {
        int mask = 0;
        for (int i = 0; i < HookNames.Length; i++)
        {
            var kind = Enum.Parse<ReportKind>(HookNames[i][2..]);
            var parameter = kind <= ReportKind.CollisionExit ? typeof(Collision) : typeof(Collider);
            var m = t.GetMethod(HookNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
            if (m is not null && m.DeclaringType != typeof(Component)) mask |= Bit(kind);
        }
        return mask;
    });

    public static void Prime(Component c) => MaskOf(c.GetType());

    public static bool Overrides(Component c, ReportKind kind) => (MaskOf(c.GetType()) & Bit(kind)) != 0;

    /// <summary>Whether any component of the object, enabled or not, is of a type that handles this kind of report.</summary>
    public static bool AnyOverrides(SceneObject obj, ReportKind kind)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (Overrides(comps[i], kind)) return true;
        return false;
    }

    /// <summary>Whether a live, enabled component of the active object handles this kind of report.</summary>
    public static bool Handles(SceneObject obj, ReportKind kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed && c.Enabled && Overrides(c, kind)) return true;
        }
        return false;
    }
}
