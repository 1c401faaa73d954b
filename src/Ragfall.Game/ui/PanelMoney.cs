using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The on-screen counter of one currency.</summary>
public sealed class PanelMoney : Behaviour
{
    public void CountCoin(int total)
    {
    }

    public void Effect(Vector3 worldPosition)
    {
    }
}
