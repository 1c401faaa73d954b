namespace Ragfall.Game;

/// <summary>A hazard or pickup placed in a level; each kind reads its own fields.</summary>
public abstract record LevelHazard(string Type);
