namespace Ragfall.Game;

/// <summary>One push the solver tried: the limb, the gauge reading, the camera's turn and how it ended.</summary>
public sealed record SolvedPush(limbType Limb, float Power, float Yaw, SimulationResult Result)
{
    public bool Wins => Result.Result == "win";

    public SimulationRequest Request(int seed = LevelSolver.Seed) => new(Result.Level, Limb, Power, Yaw, seed);
}
