using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The pointer of a bonus bar. Its 2D trigger takes the value of each box it enters; leaving a
/// box changes nothing, so the last box entered stays in force.
/// </summary>
public sealed class ArrowBonus : Behaviour
{
    public int bonus;

    public Action? onChangeBonus;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var box = other.SceneObject;
        if (box.Tag != BoxRW.RewardTag) return;
        var rw = box.GetComponent<BoxRW>();
        if (rw is null)
        {
            Runtime.Log.Warning($"bonus box '{box.Name}' is tagged {BoxRW.RewardTag} but has no value");
            return;
        }
        bonus = rw.RW;
        onChangeBonus?.Invoke();
    }
}
