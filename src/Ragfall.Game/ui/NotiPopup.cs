using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The game's short notice: a line that rises in a success or failure colour and goes 1.5 s after
/// the latest one was asked for. A new notice replaces the one on screen and starts over.
/// </summary>
public sealed class NotiPopup : Behaviour
{
    public const string AdsNotAvailableText = "Load failed! Please try again";
    public const float ShowSeconds = 1.5f;
    public const float RiseSeconds = 1.2f;
    public const float RiseHeight = 100f;

    /// <summary>How long the notice takes to fade at the end of its time.</summary>
    public const float FadeSeconds = 0.3f;

    // Set by the scene builder.
    public Label? txtNoti { get; set; }
    public RectTransform? main { get; set; }
    public Color successColor { get; set; } = Palette.Success;
    public Color failColor { get; set; } = Palette.Failure;

    /// <summary>The pending hide, if any.</summary>
    public Tween? tweenDelay { get; private set; }

    public void ShowNoti(string noti, bool success)
    {
        SceneObject.SetActive(true);
        if (main is not null)
        {
            Runtime.Tweens.Kill(main);
            main.LocalPosition = Vector3.Zero;
            main.DoAnchorPos(new Vector2(main.AnchoredPosition.X, RiseHeight), RiseSeconds).SetEase(Ease.OutCubic).SetRealTime();
            var group = main.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                Runtime.Tweens.Kill(group);
                group.Alpha = 1f;
                group.DoFade(0f, FadeSeconds).SetDelay(ShowSeconds - FadeSeconds).SetRealTime();
            }
        }
        if (txtNoti is not null)
        {
            txtNoti.Text = noti ?? "";
            txtNoti.Color = success ? successColor : failColor;
        }
        tweenDelay?.Kill();
        // Real time: a notice over a stopped game still goes away.
        tweenDelay = Runtime.Tweens.DelayedCall(ShowSeconds, Hide, realTime: true).SetTarget(this);
    }

    public void ShowAdsNotAvailable() => ShowNoti(AdsNotAvailableText, false);

    /// <summary>A notice is on screen and has not had its time yet.</summary>
    public bool IsShowing => SceneObject.ActiveSelf && tweenDelay is not null;

    private void Hide()
    {
        tweenDelay = null;
        SceneObject.SetActive(false);
    }
}
