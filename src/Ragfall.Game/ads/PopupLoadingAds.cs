using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The launch overlay shown while consent and the remote configuration are settled: its bar fills
/// over <see cref="_time"/> seconds and the overlay then hides, unless <see cref="End"/> comes
/// first, when the bar jumps to full within a frame and the overlay goes. Both run on game time,
/// so the bar stands still while the game is paused.
/// </summary>
public sealed class PopupLoadingAds : Behaviour
{
    /// <summary>The progress bar, drawn by its fill amount; the fill it starts from is the screen's own.</summary>
    public Image? process;

    /// <summary>Seconds the bar takes to fill when nothing ends the overlay earlier.</summary>
    public float _time = 10f;

    public void Show()
    {
        SceneObject.SetActive(true);
        if (process is null)
        {
            Runtime.Log.Warning("PopupLoadingAds: the overlay has no progress bar");
            return;
        }
        process.DoFillAmount(1f, _time).OnComplete(Hide);
    }

    /// <summary>Finishes the bar within a frame and hides the overlay; nothing when it is not showing.</summary>
    public void End()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (process is null)
        {
            Hide();
            return;
        }
        Runtime.Tweens.Kill(process);
        process.DoFillAmount(1f, Time.DeltaTime).OnComplete(Hide);
    }

    private void Hide()
    {
        if (!IsDestroyed) SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (process is not null) Runtime.Tweens.Kill(process);
    }
}
