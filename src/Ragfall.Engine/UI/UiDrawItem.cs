namespace Ragfall.Engine;

/// <summary>A graphic in drawing order with what its canvas groups say about it.</summary>
internal readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, bool BlocksRaycasts);
