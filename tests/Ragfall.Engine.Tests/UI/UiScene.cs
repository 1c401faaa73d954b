using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

/// <summary>A headless host with one scaled canvas and an event system, and helpers to add elements.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 540, int height = 960, float match = 0)
    {
        Host = new HeadlessHost(width: width, height: height);
        var root = new SceneObject(Host.Runtime, "Canvas", ui: true);
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
        Events = new SceneObject(Host.Runtime, "EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public EventSystem Events { get; }

    /// <summary>An element anchored at its parent's centre, with an image that catches the pointer.</summary>
    public Image Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(Runtime, name, (parent ?? Canvas.SceneObject).Transform, ui: true);
        var rt = obj.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return obj.AddComponent<Image>();
    }

    public void Dispose() => Host.Dispose();
}
