using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>What <see cref="Widgets.CounterChip"/> built: the chip, its icon and the number on it.</summary>
public sealed record CounterChipParts(SceneObject Chip, Image Icon, Label Amount);
