using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The display of a bonus bar: the pointer's current value times 100, written into its text.</summary>
public sealed class BonusRW : Behaviour
{
    public const int CoinsPerPoint = 100;

    public Label? txtBonus;
    public ArrowBonus? arrow;

    protected override void Awake()
    {
        if (arrow is not null) arrow.onChangeBonus = Change;
    }

    public void Change()
    {
        if (txtBonus is null || arrow is null) return;
        txtBonus.Text = (arrow.bonus * CoinsPerPoint).ToString(CultureInfo.InvariantCulture);
    }
}
