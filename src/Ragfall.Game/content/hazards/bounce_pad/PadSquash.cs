using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Squashes the pad's cushion when something strikes it and springs it back.</summary>
public sealed class PadSquash : Behaviour
{
    public Transform? cushion;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (cushion is null) return;
        Runtime.Tweens.Kill(cushion);
        cushion.LocalScale = new Vector3(1.12f, 0.45f, 1.12f);
        cushion.DoScale(Vector3.One, 0.45f).SetEase(Ease.OutElastic);
    }
}
