namespace Ragfall.Engine;

/// <summary>One graphic under the pointer: its object, that object's layer, and the canvas it draws on.</summary>
public readonly record struct UiHit(SceneObject SceneObject, Graphic Graphic, int Layer, Canvas Canvas);
