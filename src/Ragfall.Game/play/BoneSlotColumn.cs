using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Stacks the shown bone icons down the screen's left edge in sibling order, so the newest
/// (moved to the front) sits on top and the older ones slide down beneath it.
/// </summary>
public sealed class BoneSlotColumn : Behaviour
{
    /// <summary>Distance from one slot's centre to the next, in canvas units.</summary>
    public float spacing = 130f;

    /// <summary>How quickly a slot glides to its place (per second).</summary>
    public float follow = 18f;

    protected override void LateUpdate()
    {
        var t = Transform;
        float k = Mathx.Clamp01(follow * Time.UnscaledDeltaTime);
        int row = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var slot = t.GetChild(i);
            var rect = (RectTransform)slot;
            // A hidden slot waits at the top, where the next icon appears.
            if (!slot.SceneObject.ActiveSelf)
            {
                rect.AnchoredPosition = Vector2.Zero;
                continue;
            }
            rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, new Vector2(0, -row * spacing), k);
            row++;
        }
    }
}
