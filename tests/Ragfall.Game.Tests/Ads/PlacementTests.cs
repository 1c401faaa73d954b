using Ragfall.Engine;

namespace Ragfall.Game.Tests.Ads;

/// <summary>Every placement is asked for by its own screen, and reaches the ad network through the real facade.</summary>
[Collection(UIRootCollection.Name)]
public class PlacementTests
{
    /// <summary>
    /// Reaches a button by its path below a named parent, such as btn_use/btn_buy under
    /// card_freddy, and clicks the centre of its screen rectangle. A missing child is named in the
    /// exception.
    /// </summary>
    private static void Click(AdGame game, string parent, string child)
    {
        var target = game.Runtime.Find(parent)!.Transform.Find(child) ?? throw new InvalidOperationException($"no {child} under {parent}");
        game.Runtime.Ui.RefreshCanvases();
        game.Host.ClickScreen(target.SceneObject.RectTransform!.ScreenRect.Center);
    }

    /// <summary>
    /// Outlasts the house ad by 0.2 s, so that the video has ended before the events are read.
    /// </summary>
    private static void Watch(AdGame game) => game.RunSeconds(game.Desktop.Settings.Ads.HouseAdSeconds + 0.2);

    /// <summary>
    /// The action text must match a case label below exactly: with no match nothing is pressed and
    /// the row fails on an empty list. The first row expects two events, one for the press and one
    /// for the screen closing.
    /// </summary>
    public static TheoryData<string, string, int> Placements => new()
    {
        // what the player does, the event that reports it, and how many times it comes
        { "NO THANKS (the way to NEXT) on the win screen, then the screen closing", "level 2 int at next_level", 2 },
        { "RETRY on the lose screen", "level 2 int at retry", 1 },
        { "replay on the level screen", "level 2 int at replay", 1 },
        { "a level chosen in level select", "level 2 int at play", 1 },
        { "the win screen's video bonus", "level 2 rw at bonus_coin_win", 1 },
        { "an outfit unlocked by videos", "level 2 rw at video_skin", 1 },
        { "the shop's coins for a video", "level 2 rw at add_coin_skin", 1 },
        { "the star offer's free outfit", "level 2 rw at buy_skin", 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_screen_asks_for_its_placement_at_the_highest_unlocked_level(string action, string expected, int times)
    {
        // The player is on level 1 with level 3 unlocked: the event names the unlocked one.
        using var game = new AdGame(prepare: s =>
        {
            AdGame.Answered(s);
            s.SetInt("level_unlock", 2);
            s.SetInt("star", 20);
        }).Ready();
        UIController.level_select = 0;

        switch (action)
        {
            case "NO THANKS (the way to NEXT) on the win screen, then the screen closing":
                game.ShowWin();
                game.RunSeconds(WinPopup.ContinueDelay + 0.1);
                game.Press("btn_continue");
                // The next level comes once the reward has been seen.
                game.RunSeconds(WinPopup.AdvanceDelay + WinPopup.MaxRewardWait + 0.2);
                break;
            case "RETRY on the lose screen":
                game.Body.endgame = true;
                game.Root.LosePopup!.Show(null);
                game.Host.RunFrames(2);
                game.Press("btn_retry");
                break;
            case "replay on the level screen":
                game.Press("btn_replay");
                break;
            case "a level chosen in level select":
                game.Root.ShowLevel();
                game.Host.RunFrames(2);
                game.Root.LevelPopup!.SelectLevel(1, true);
                break;
            case "the win screen's video bonus":
                game.ShowWin();
                game.Press("btn_bonus_coin");
                Watch(game);
                break;
            case "an outfit unlocked by videos":
                game.Root.ShowOutfit();
                game.RunSeconds(Popup.ShowSeconds + 0.1);
                Click(game, "card_freddy", "btn_use/btn_buy");
                Watch(game);
                break;
            case "the shop's coins for a video":
                game.Root.ShowOutfit();
                game.RunSeconds(Popup.ShowSeconds + 0.1);
                game.Press("btn_add_coin");
                Watch(game);
                break;
            case "the star offer's free outfit":
                game.Root.NewOutfitPopup!.Show(null);
                game.RunSeconds(Popup.ShowSeconds + 0.1);
                game.Press("btnBuy");
                Watch(game);
                break;
        }
        game.Host.RunFrames(2);

        // The placement events of the action (the no-touch rule may add its own while a video plays).
        var placed = game.AdEvents().Where(e => e.StartsWith("level ", StringComparison.Ordinal) && !e.EndsWith("no_touch", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Repeat(expected, times), placed);
    }
}
