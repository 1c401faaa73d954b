using System.Globalization;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The moment after the last level is won: a short congratulation with the stars gathered over
/// every level, then PLAY AGAIN (or Enter, or Esc) starts the list over from level 1.
/// </summary>
public sealed class FinalePopup : Popup
{
    public Label? txt_levels;
    public Label? txt_stars;

    /// <summary>The big star that pops in over the title.</summary>
    public Transform? star;

    private bool _leaving;

    /// <summary>Stars earned over every level and the most there are, for the line under the title.</summary>
    public (int Earned, int Most) Stars { get; private set; }

    public override void Show(object? data = null)
    {
        _leaving = false;
        base.Show(data);
        var root = UIController.instace ?? throw new InvalidOperationException("the finale needs the UI root");
        int levels = Math.Max(1, LevelControl.levelCount);
        int earned = 0;
        for (int i = 0; i < levels; i++) earned += root.level_star(i);
        Stars = (earned, levels * 3);
        if (txt_levels is not null) txt_levels.Text = string.Create(CultureInfo.InvariantCulture, $"You finished all {levels} levels!");
        if (txt_stars is not null) txt_stars.Text = string.Create(CultureInfo.InvariantCulture, $"{earned} / {levels * 3}");
        if (star is not null)
        {
            Runtime.Tweens.Kill(star);
            star.LocalScale = Vector3.Zero;
            star.DoScale(Vector3.One, 0.6f).SetEase(Ease.OutBack).SetDelay(0.2f).SetRealTime();
        }
    }

    /// <summary>Back to level 1: the level flow wraps the choice that ran past the last level.</summary>
    public void PlayAgain()
    {
        if (_leaving) return;
        _leaving = true;
        PlayClick();
        Runtime.Scenes.Load(0);
    }

    public override void Hide() => PlayAgain();

    protected override void OnKeys(Input input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) PlayAgain();
    }
}
