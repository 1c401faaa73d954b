namespace Ragfall.Game;

/// <summary>The balances a counter can show.</summary>
public enum currency
{
    coin = 0,
    star = 1,
}
