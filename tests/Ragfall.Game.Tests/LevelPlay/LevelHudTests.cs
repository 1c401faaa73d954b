/*
 * Checks the on-screen controls of the game scene before any push: the force gauge, the buttons
 * and the sounds they cause. Every test starts LevelGame with push: false and acts through
 * simulated input or button presses. Sounds are read from the NullAudioDevice, which records what
 * was played instead of sounding it.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class LevelHudTests
{
    [Fact]
    public void The_push_gauge_runs_up_and_down_until_its_animator_is_stopped()
    {
        using var game = LevelGame.Start(push: false);
        var gauge = game.Level.iforce_fill!;
        // Starting at the opposite ends makes the first sample replace both values, so the range
        // comes from the gauge alone.
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            game.Game.RunFrames(1);
            lowest = MathF.Min(lowest, gauge.FillAmount);
            highest = MathF.Max(highest, gauge.FillAmount);
        }
        Assert.True(lowest < 0.05f && highest > 0.95f, $"the gauge ran only between {lowest} and {highest}");

        // With the animator off the fill must hold its value, which shows that nothing else writes
        // to it.
        gauge.GetComponent<Animator>()!.Enabled = false;
        float held = gauge.FillAmount;
        game.Game.RunSeconds(0.5);
        Assert.Equal(held, gauge.FillAmount);
    }

    [Fact]
    public void The_home_buttons_are_the_ui_roots_and_every_control_is_over_the_interface()
    {
        using var game = LevelGame.Start(push: false);
        Assert.Equal("btn_outfit", game.Root.btn_outfit!.Name);
        Assert.Equal("btn_level", game.Root.btn_level!.Name);

        foreach (var name in new[] { "btn_push", "btn_replay", "btn_outfit", "btn_level" })
        {
            var rect = game.Runtime.Find(name)!.RectTransform!;
            // Brings the layout up to date before the button's screen rectangle is read for the
            // pointer.
            game.Runtime.Ui.RefreshCanvases();
            game.Game.Host.Input.MoveTo(rect.ScreenRect.Center);
            game.Game.RunFrames(1);
            Assert.True(Utils.IsPointerOverUIElement(game.Runtime), name);
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("space")]
    public void Push_and_the_space_key_both_launch_through_the_tutorial(string how)
    {
        using var game = LevelGame.Start(push: false);
        var audio = (NullAudioDevice)game.Runtime.Audio;
        if (how == "button") game.Game.Press("btn_push");
        else
        {
            // The key is held for one whole frame and released in the next, so the game sees both
            // a press and a release.
            game.Game.Host.Input.HoldKey(Key.Space);
            game.Game.RunFrames(1);
            game.Game.Host.Input.ReleaseKey(Key.Space);
            game.Game.RunFrames(1);
        }
        // The sound stands for the launch, and a count of exactly one also rules out a double
        // launch.
        Assert.Equal(1, audio.CountPlayed("push"));
    }

    [Fact]
    public void Replay_clicks_at_half_volume()
    {
        using var game = LevelGame.Start(push: false);
        game.Game.Press("btn_replay");
        Assert.Equal(0.5f, ((NullAudioDevice)game.Runtime.Audio).LastPlayed("click")!.Value.Volume);
    }
}
