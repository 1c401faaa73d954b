using System.Numerics;

namespace Ragfall.Engine;

/// <summary>What a pointer handler receives. The event system reuses one record; read it inside the handler.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in screen pixels from the bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost graphic's object under the pointer, if any.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the current press, if any.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>The object receiving this event.</summary>
    public SceneObject? Target { get; internal set; }
}
