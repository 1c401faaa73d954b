using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Small helpers shared by the level's input code.</summary>
public static class Utils
{
    /// <summary>The number of the layer named "UI"; -1 until the first pointer test looks it up.</summary>
    public static int UILayer = -1;

    /// <summary>Whether the pointer is over a user-interface element (an object on the "UI" layer).</summary>
    public static bool IsPointerOverUIElement(Runtime runtime) =>
        IsPointerOverUIElement(runtime, GetEventSystemRaycastResults(runtime));

    /// <summary>The same test, filling <paramref name="results"/> so a per-frame caller allocates nothing.</summary>
    public static bool IsPointerOverUIElement(Runtime runtime, List<UiHit> results)
    {
        Raycast(runtime, results);
        return IsPointerOverUIElement(runtime, (IReadOnlyList<UiHit>)results);
    }

    /// <summary>Every user-interface element under the mouse position, topmost first.</summary>
    public static List<UiHit> GetEventSystemRaycastResults(Runtime runtime)
    {
        var results = new List<UiHit>();
        Raycast(runtime, results);
        return results;
    }

    /// <summary>True as soon as one of the hits lies on the "UI" layer.</summary>
    public static bool IsPointerOverUIElement(Runtime runtime, IReadOnlyList<UiHit> results)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(results);
        if (UILayer == -1) UILayer = runtime.Layers.NameToLayer("UI");
        for (int i = 0; i < results.Count; i++)
            if (results[i].Layer == UILayer) return true;
        return false;
    }

    /// <summary>Puts the statics back to their state at process start, for tests that start the game again.</summary>
    internal static void ResetStatics() => UILayer = -1;

    private static void Raycast(Runtime runtime, List<UiHit> results)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        results.Clear();
        // A scene without an event system has no user interface to be over.
        var events = runtime.Ui.EventSystem;
        if (events is null) return;
        events.RaycastAll(runtime.Input.MousePosition, results);
    }
}
