using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Turns the fan's blades about their up axis.</summary>
public sealed class FanSpin : Behaviour
{
    public float degreesPerSecond = 900f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Mathx.Euler(0, _angle, 0);
    }
}
