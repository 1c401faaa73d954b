/*
 * Starts whole games through `BotGame` with different `LaunchOptions` and checks what a player
 * would then meet: the level in play, the popup on top, the score shown. Options take effect while
 * the scene is built and in the first frames, so the tests run two frames before looking. A
 * `MemoryStore` handed in from outside lets a test see whether a launch choice leaked into saved
 * progress.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public sealed class LaunchTests
{
    [Fact]
    public void A_start_level_is_played_for_this_run_and_the_saved_progress_stays_as_it_was()
    {
        var store = new MemoryStore();
        store.SetInt("level_unlock", 1);
        using var game = new BotGame(new LaunchOptions { Level = 9 }, store: store);
        game.RunFrames(2);

        var level = game.Runtime.FindObjectOfType<LevelControl>()!;
        // Levels are numbered from 1 and the table from 0, so level 9 is entry 8.
        Assert.Same(level.datas!.datas[8], level.data);
        Assert.Equal("LEVEL 9", level.txt_level!.Text);
        Assert.Equal(1, store.GetInt("level_unlock"));

        // A retry plays the same level again; nothing about the choice was written down.
        level.Replay();
        game.RunSeconds(0.5);
        level = game.Runtime.FindObjectOfType<LevelControl>()!;
        Assert.Same(level.datas!.datas[8], level.data);
        Assert.Equal(1, store.GetInt("level_unlock"));
        Assert.False(store.HasKey("level_select"));
    }

    [Theory]
    [InlineData("home", null)]
    [InlineData("level-select", typeof(LevelPopup))]
    [InlineData("settings", typeof(SettingPopup))]
    [InlineData("rating", typeof(RatingPopup))]
    [InlineData("win", typeof(WinPopup))]
    [InlineData("lose", typeof(LosePopup))]
    public void Each_start_screen_is_the_one_on_top_after_the_first_frame(string screen, Type? expected)
    {
        Assert.Contains(screen, ScreenOpener.Names);
        using var game = new BotGame(new LaunchOptions { Screen = screen });
        game.RunFrames(2);

        Assert.Equal(expected, game.TopPopup()?.GetType());
        Assert.True(game.LogSink.Contains($"opened the {screen} screen", LogLevel.Info));
        // The helper object that opens the screen must be gone by now, for "home" as well, where
        // no popup is expected and the type is null.
        Assert.Null(game.Runtime.Find("ScreenOpener"));
    }

    [Fact]
    public void The_made_up_results_show_a_score_against_the_real_target()
    {
        using var win = new BotGame(new LaunchOptions { Screen = "win", Level = 3 });
        win.RunFrames(2);
        var level = win.Runtime.FindObjectOfType<LevelControl>()!;
        var popup = (WinPopup)win.TopPopup()!;
        int target = level.data!.target;
        // Multiplying before the integer division keeps the half: a target of 1000 gives 5000 / 2
        // = 2500, shown as "2,500" whatever the machine's culture.
        Assert.Equal((target * 5 / 2).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), popup.txt_score!.Text);
        Assert.Equal(2, popup.Stars);
        Assert.True(win.Runtime.FindObjectOfType<BodyControl>()!.endgame);
        Assert.True(ScreenOpener.ShowsMadeUpResult("win"));
        Assert.False(ScreenOpener.ShowsMadeUpResult("settings"));
    }

    [Fact]
    public void Launch_values_the_command_line_did_not_check_are_refused_when_the_scene_is_built()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new BotGame(new LaunchOptions { Level = 500 }).Dispose());
        var e = Assert.Throws<ArgumentException>(() => new BotGame(new LaunchOptions { Screen = "garage" }).Dispose());
        Assert.Contains("home, level-select", e.Message);
        // Both constructors threw, so there was no game to dispose; static state is reset by hand
        // before the next test.
        GameStatics.Reset();
    }
}
