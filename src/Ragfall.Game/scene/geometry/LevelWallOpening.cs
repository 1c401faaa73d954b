namespace Ragfall.Game;

/// <summary>A hole through a wall: its middle <see cref="At"/> metres along the wall from its start, its lower edge <see cref="Bottom"/> above the wall's foot.</summary>
public sealed record LevelWallOpening(float At, float Width, float Height, float Bottom)
{
    public float Start => At - Width / 2;
    public float End => At + Width / 2;
}
