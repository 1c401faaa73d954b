namespace Ragfall.Game;

/// <summary>One simulated push: the level (1 is the first), the limb clicked, the gauge reading, the camera's turn and the seed.</summary>
public sealed record SimulationRequest(int Level, limbType Limb, float Power, float Yaw = 0f, int Seed = 1);
