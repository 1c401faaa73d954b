using System.Numerics;

namespace Ragfall.Engine;

/// <summary>Presses the UI from a test the way a player would: move the pointer there, press one frame, release the next.</summary>
public static class UiTestExtensions
{
    /// <summary>Clicks the centre of the first active object with this name; fails when it is missing or not on a canvas.</summary>
    public static void ClickUi(this HeadlessHost host, string objectName)
    {
        ArgumentNullException.ThrowIfNull(host);
        var obj = host.Runtime.Find(objectName) ?? throw new InvalidOperationException($"no active object named '{objectName}'");
        var rt = obj.RectTransform ?? throw new InvalidOperationException($"'{objectName}' is not a UI object");
        host.Runtime.Ui.RefreshCanvases();
        host.ClickScreen(rt.ScreenRect.Center);
    }

    /// <summary>Clicks a point in screen pixels from the bottom-left, y up.</summary>
    public static void ClickScreen(this HeadlessHost host, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Input.MoveTo(screenPoint);
        host.Input.Press();
        host.RunFrame();
        host.Input.Release();
        host.RunFrame();
    }
}
