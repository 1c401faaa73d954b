namespace Ragfall.Game;

/// <summary>What a replay played headless gave: whether it reproduced its score, the line that says so, and the result (null when it could not be played).</summary>
public sealed record ReplayVerdict(bool Reproduced, string Line, SimulationResult? Result);
