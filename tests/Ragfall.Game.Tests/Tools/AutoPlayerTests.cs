/*
 * Runs the autoplay bot against the real game scene and checks that it aims, pushes, answers
 * result screens, closes other popups and stops at its frame limit. BotGame puts the bot between
 * an idle input and the runtime, so its actions arrive as ordinary mouse input. The tests advance
 * frames until a condition holds or a limit in simulated seconds runs out, then compare the bot's
 * own counters with the state of the game.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public sealed class AutoPlayerTests
{
    [Fact]
    public void The_bot_aims_pushes_with_a_click_on_PUSH_answers_the_result_and_plays_on()
    {
        var bot = new AutoPlayer();
        using var game = new BotGame(new LaunchOptions { AutoPlayer = bot });
        game.RunFrames(1);
        int pushClicks = 0;
        // The button exists only once the scene is built, and the listener must be added before
        // the bot's first push or that click would be missed.
        game.Runtime.Find("btn_push")!.GetComponent<Button>()!.OnClick.AddListener(() => pushClicks++);

        Assert.True(game.RunUntil(() => BodyControl.pushed, 10), "the bot never pushed");
        // The push came through the button's click, so through the event system, as a mouse's would.
        Assert.Equal(1, pushClicks);
        Assert.Equal(1, bot.Pushes);

        // The first load already counts as 1, so 2 means that the bot has left the result screen.
        // Exactly one win or loss must be recorded by then.
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.LoadCount >= 2, 40), "the bot never got past the result screen");
        Assert.Equal(1, bot.Wins + bot.Losses);
        Assert.True(game.RunUntil(() => bot.Pushes == 2, 15), "the bot did not go on with the next attempt");
    }

    [Theory]
    [InlineData("win", 100)]
    [InlineData("lose", 0)]
    public void On_a_result_screen_the_bot_presses_its_main_button(string screen, int coins)
    {
        var bot = new AutoPlayer();
        using var game = new BotGame(new LaunchOptions { Screen = screen, AutoPlayer = bot });

        // The win screen's quiet way on comes a few seconds after it opens.
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.LoadCount >= 2, 10), $"the {screen} screen was never answered");
        // The main button on the win screen pays 100 coins into an empty store, while the lose
        // screen pays nothing.
        Assert.Equal(coins, game.Store.GetInt("coin"));
        Assert.Null(game.TopPopup());
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("level-select")]
    [InlineData("rating")]
    public void Other_popups_are_closed_and_the_bot_goes_on_to_aim(string screen)
    {
        using var game = new BotGame(new LaunchOptions { Screen = screen, AutoPlayer = new AutoPlayer() });
        game.RunFrames(2);
        // The reference is taken while the popup is open, because TopPopup would no longer return
        // it once it has closed.
        var popup = game.TopPopup()!;

        Assert.True(game.RunUntil(() => !popup.SceneObject.ActiveSelf, 4), $"the {screen} popup stayed open");
        Assert.True(game.RunUntil(() => game.Runtime.FindObjectOfType<BodyControl>()?.limbForce is not null, 4), "the bot did not aim");
        // Closing is not answering: no rating given, no store page, no level change.
        Assert.Equal(0, game.Store.GetInt("rate_use"));
        Assert.Empty(((RecordingUrlOpener)game.Services.StorePage.Opener).Opened);
        Assert.Equal(1, game.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void A_frame_limit_ends_the_run_and_a_seed_repeats_the_same_play()
    {
        string[] Play(int seed)
        {
            // Each call gets a new bot and a new game, so nothing carries over between the two
            // plays being compared.
            var bot = new AutoPlayer(frameLimit: 420);
            using var game = new BotGame(new LaunchOptions { AutoPlayer = bot }, seed);
            // Asks for more frames than the limit; BotGame stops its loop once the bot has
            // requested to quit, so the count ends at 420, or 7 seconds at 60 frames a second.
            game.RunFrames(1000);
            Assert.True(game.Runtime.QuitRequested);
            Assert.Equal(420, game.Runtime.Time.FrameCount);
            // The log's clock is the wall's; what the bot did is the rest of the line.
            return game.LogSink.Lines.Where(l => l.Line.Contains("autoplay:")).Select(l => l.Line[(l.Line.IndexOf(' ') + 1)..]).ToArray();
        }

        var first = Play(7);
        // Without this check, two runs that logged nothing would also compare as equal.
        Assert.Contains(first, l => l.Contains("push at"));
        Assert.Equal(first, Play(7));
    }

    [Fact]
    public void Until_a_scene_is_built_the_windows_input_passes_through_and_after_it_the_bot_has_the_mouse()
    {
        var window = new ScriptedInput();
        var bot = new AutoPlayer();
        var input = bot.Wrap(window);
        var sample = new InputSample();
        var screen = new Screen(540, 960);
        window.MoveTo(10, 20);
        window.Press();
        window.HoldKey(Key.F11);

        input.Poll(sample, screen);
        Assert.Equal((new System.Numerics.Vector2(10, 20), true), (sample.MousePosition, sample.MouseButtonsHeld[0]));

        // Building the game is what hands the mouse to the bot. The window still holds its button
        // at (10, 20), but the sample now shows the bot's pointer with the button up, while the
        // held F11 key still comes through.
        using var game = new BotGame(new LaunchOptions { AutoPlayer = bot });
        input.Poll(sample, screen);
        Assert.Equal((bot.Pointer, false), (sample.MousePosition, sample.MouseButtonsHeld[0]));
        Assert.Contains(Key.F11, sample.KeysHeld);
    }
}
