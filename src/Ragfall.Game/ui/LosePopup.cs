using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The lose screen: how close the score came, and a retry of the same level.</summary>
public sealed class LosePopup : Popup
{
    public const float ReloadDelay = 0.1f;
    public const float FillSeconds = 0.8f;

    public Label? txt_score;
    public Label? txt_target;

    /// <summary>The score's share of the target.</summary>
    public Image? fill_score;

    private bool _retrying;

    public override void Show(object? data = null)
    {
        _retrying = false;
        base.Show(data);
        ShowScore(Runtime.FindObjectOfType<LevelControl>());
    }

    private void ShowScore(LevelControl? level)
    {
        int score = level?.totalForce ?? 0;
        int target = level?.data?.target ?? 0;
        txt_score?.SetNumber(score, Numbers.Format);
        if (txt_target is not null)
        {
            if (target > 0) txt_target.SetNumber(target, TargetFormat);
            else txt_target.Text = "";
        }
        if (fill_score is not null)
        {
            Prepare();
            _fill!.Stop();
            fill_score.FillAmount = 0f;
            _fillTo = target > 0 ? score / (float)target : 0f;
            if (target > 0) _fill.Play();
        }
    }

    /// <summary>The target under the score, "OF 1,600", as <see cref="Numbers.Shown"/> writes the number.</summary>
    public const string TargetFormat = "'OF '" + Numbers.GroupedFormat;

    // The score's bar fills from empty to the score's share of the target; made when the scene is built.
    private KeptTween? _fill;
    private float _fillTo;

    public override void Prepare()
    {
        base.Prepare();
        if (fill_score is not null) (_fill ??= FillIn(fill_score)).Ready();
    }

    private KeptTween FillIn(Image bar) =>
        new(() => Runtime.Tweens.To(static () => 0f, f => bar.FillAmount = f * _fillTo, 1f, FillSeconds).SetTarget(bar).SetDelay(0.2f).SetRealTime());

    /// <summary>Watches the push again; the screen comes back as it is left.</summary>
    public void WatchReplay()
    {
        if (_retrying) return;
        _retrying = true;
        if (!ReplayActions.Watch(Runtime, UIController.instace?.Replays?.LastPush, ReplayReturn.Result)) _retrying = false;
    }

    /// <summary>Saves the push as a replay file in the data folder.</summary>
    public void SaveReplay() => ReplayActions.Save(Runtime, UIController.instace?.Replays?.LastPush);

    /// <summary>Starts the same level again.</summary>
    public void Retry()
    {
        // One retry per loss: a double press must not ask for two ads.
        if (_retrying) return;
        _retrying = true;
        PlayClick();
        if (UIController.instace is { } root) AdsAdapter.Instance?.ShowInterstitial(root.level_unlock, where.retry);
        Runtime.Tweens.DelayedCall(ReloadDelay, () => Runtime.Scenes.Load(0), realTime: true).SetTarget(this);
    }

    protected override void OnKeys(Input input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.R)) Retry();
        else if (input.GetKeyDown(ReplayKeys.Watch)) WatchReplay();
        else if (input.GetKeyDown(ReplayKeys.Save)) SaveReplay();
    }
}
