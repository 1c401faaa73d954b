namespace Ragfall.Game;

/// <summary>The levels in play order; level n as the player counts is <c>datas[n - 1]</c>.</summary>
public sealed class LevelDatas
{
    public LevelDatas(IReadOnlyList<LevelData> datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        if (datas.Count == 0) throw new ArgumentException("the game needs at least one level", nameof(datas));
        this.datas = datas;
    }

    public IReadOnlyList<LevelData> datas { get; }
}
