using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>What <see cref="Widgets.PopupScreen"/> built: the screen's root, its panel and the dimmed backdrop.</summary>
public sealed record PopupScreenParts(SceneObject Screen, SceneObject Panel, Image Dim);
