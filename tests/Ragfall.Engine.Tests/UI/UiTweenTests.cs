/*
 * Runs fill, colour and position tweens on a UI image in a headless host, checking their values
 * half-way and at the end, then that none outlives a destroyed object.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Ui_tweens_reach_their_end_and_die_with_their_component()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var canvas = new SceneObject(rt, "canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject(rt, "img", canvas.Transform, ui: true);
        var image = obj.AddComponent<Image>();
        image.FillAmount = 0;
        image.DoFillAmount(0.75f, 0.5f).SetEase(Ease.Linear);
        image.DoColor(new Color(1, 0, 0), 0.5f);
        obj.RectTransform!.DoAnchorPos(new Vector2(100, -50), 0.5f);
        host.RunSeconds(0.25);
        // Half of a linear 0.5 s tween to 0.75 is 0.375; the range leaves room for whole-frame
        // steps.
        Assert.InRange(image.FillAmount, 0.3f, 0.45f);
        host.RunSeconds(0.3);
        Assert.Equal(0.75f, image.FillAmount, 4);
        Assert.Equal(new Color(1, 0, 0), image.Color);
        Assert.Equal(new Vector2(100, -50), obj.RectTransform!.AnchoredPosition);

        // This fade has only just begun when its object is destroyed.
        image.DoFade(0f, 1f);
        rt.Destroy(obj);
        host.RunSeconds(1.1);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }
}
