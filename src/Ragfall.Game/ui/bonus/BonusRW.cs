using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The display of a bonus bar: the pointer's current value times 100, written into its text.</summary>
public sealed class BonusRW : Behaviour
{
    public const int CoinsPerPoint = 100;

    public Label? txtBonus;
    public ArrowBonus? arrow;

    // Made once, so wiring again (the builder, then the first showing) makes nothing.
    private Action? _change;

    protected override void Awake() => Wire();

    /// <summary>Has the arrow report its changes here, in place of any callback it had; the scene builder calls it before the screen first shows.</summary>
    public void Wire()
    {
        if (arrow is not null) arrow.onChangeBonus = _change ??= Change;
    }

    public void Change()
    {
        if (txtBonus is null || arrow is null) return;
        // Plain digits, as the bonus is read back when it is taken.
        txtBonus.SetNumber(arrow.bonus * CoinsPerPoint, "D");
    }
}
