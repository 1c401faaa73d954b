using System.Numerics;

namespace Ragfall.Engine;

/// <summary>Tweens of UI graphics and layout; each has the component as its target.</summary>
public static class UiTweens
{
    public static Tween DoColor(this Graphic g, Color end, float duration) =>
        g.Runtime.Tweens.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    /// <summary>Fades the graphic's alpha, keeping its colour.</summary>
    public static Tween DoFade(this Graphic g, float endAlpha, float duration) =>
        g.Runtime.Tweens.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tween DoFillAmount(this Image image, float end, float duration) =>
        image.Runtime.Tweens.To(() => image.FillAmount, f => image.FillAmount = f, end, duration).SetTarget(image);

    public static Tween DoFade(this CanvasGroup group, float endAlpha, float duration) =>
        group.Runtime.Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    /// <summary>Moves the anchored position; the target is the rect transform, like other transform tweens.</summary>
    public static Tween DoAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        rect.SceneObject.Runtime.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration).SetTarget(rect);

    public static Tween DoSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        rect.SceneObject.Runtime.Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, end, duration).SetTarget(rect);
}
