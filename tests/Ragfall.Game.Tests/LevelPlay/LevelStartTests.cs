/*
 * Checks that the very first frame drawn after a scene reload already shows the new level, with
 * its texts, the player's coins and stars, and the camera in place. The test plays level 1,
 * selects level 2, reloads, and takes one snapshot straight away and another a few frames later to
 * compare. Snapshot looks every object up afresh, since a reload replaces them.
 */
using System.Globalization;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class LevelStartTests
{
    [Theory]
    // the unlocked level decides whether the beginner's close-up follows
    [InlineData(0)]
    [InlineData(8)]
    public void The_first_frame_after_a_reload_shows_the_new_level_as_it_plays(int levelUnlock)
    {
        var levels = LevelGame.Levels(1500, 27000);
        using var game = TestGame.Start(level: 1, levels: levels, prepare: s =>
        {
            s.SetInt("level_unlock", levelUnlock);
            s.SetInt("coin", 1600);
            s.SetInt("star", 17);
        });
        game.RunSeconds(1);

        // Going on to level 2 reloads the scene at the end of a frame; the host draws right after it.
        UIController.level_select = 1;
        game.Runtime.Scenes.Load(0);
        game.Host.RunFrame();
        var drawn = Snapshot(game.Runtime);

        // Level 1 has a target of 1,500, so anything left over from it would show as LEVEL 1 or
        // REACH 1,500 in this first snapshot.
        Assert.Equal("LEVEL 2", drawn.Level);
        Assert.Equal("REACH 27,000", drawn.Target);
        Assert.Equal("1,600", drawn.Coins);
        Assert.Equal("17", drawn.Stars);
        Assert.True(drawn.HeadOnScreen, $"the head is at {drawn.HeadPixel} on screen");

        // The next frames show the camera where the first one had it: no jump, until the close-up eases in.
        game.Host.RunFrames(6);
        var settled = Snapshot(game.Runtime);
        Assert.True(Vector3.Distance(drawn.Eye, settled.Eye) < 1e-3f, $"drawn at {drawn.Eye}, then at {settled.Eye}");
        game.RunSeconds(0.6);
        float distance = Vector3.Distance(Snapshot(game.Runtime).Eye, game.Runtime.FindWithTag("head")!.Transform.Position);
        // Both unlock values share the same opening view; only a player at or below tutorial_level
        // then moves in to the close-up distance. The last argument is a precision of one decimal
        // place.
        Assert.Equal(levelUnlock <= global::Ragfall.Game.Tutorial.tutorial_level ? global::Ragfall.Game.Tutorial.CloseUpDistance : CameraFollow.OrbitDistance, distance, 1);
    }

    private static (string Level, string Target, string Coins, string Stars, Vector3 Eye, Vector2 HeadPixel, bool HeadOnScreen) Snapshot(Runtime runtime)
    {
        var level = runtime.FindObjectOfType<LevelControl>()!;
        var root = UIController.instace!;
        var camera = Camera.Main(runtime)!;
        var head = runtime.FindWithTag("head")!;
        var p = camera.WorldToScreenPoint(head.Transform.Position);
        // A point behind the camera can still project to coordinates inside the screen, so the
        // depth has to be positive too.
        bool onScreen = p.Z > 0 && p.X > 0 && p.X < runtime.Screen.Width && p.Y > 0 && p.Y < runtime.Screen.Height;
        return (level.txt_level!.Text, level.txt_target!.Text, root.PanelMoney!.txtCoin!.Text, root.PanelStar!.txtCoin!.Text,
            camera.Transform.Position, new Vector2(p.X, p.Y), onScreen);
    }
}
