using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Squashes the pad's cushion when something strikes it and springs it back.</summary>
public sealed class PadSquash : Behaviour
{
    public static readonly Vector3 Squashed = new(1.12f, 0.45f, 1.12f);

    public Transform? cushion;

    // One spring, made with the pad and replayed from the squashed shape on each strike, so strikes make no garbage.
    private Tween? _spring;

    protected override void Start()
    {
        if (cushion is not null) _spring = cushion.DoScale(Vector3.One, 0.45f).SetEase(Ease.OutElastic).SetAutoKill(false).Pause();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (cushion is null) return;
        cushion.LocalScale = Squashed;
        if (_spring is { IsActive: true }) _spring.Restart();
        else _spring = cushion.DoScale(Vector3.One, 0.45f).SetEase(Ease.OutElastic).SetAutoKill(false);
    }
}
