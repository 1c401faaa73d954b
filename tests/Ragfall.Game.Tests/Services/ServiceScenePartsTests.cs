/*
 * Counts the service components in the real game scene, which should hold one of each with the
 * desktop services and none without them. The first test goes through TestGame, and the second
 * builds its own host and so resets the game's statics itself.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class ServiceScenePartsTests
{
    /// <summary>
    /// Destroyed components are filtered out, so a duplicate on its way out does not count as a
    /// second part.
    /// </summary>
    private static (int Drivers, int Reminders, int StartUps, int UpdateChecks) Count(Runtime runtime) => (
        runtime.FindObjectsOfType<ServiceClockDriver>().Count(d => !d.IsDestroyed),
        runtime.FindObjectsOfType<NotificationController>().Count(c => !c.IsDestroyed),
        runtime.FindObjectsOfType<AnalyticsRemote>().Count(a => !a.IsDestroyed),
        runtime.FindObjectsOfType<ForceUpdateGame>().Count(f => !f.IsDestroyed));

    [Fact]
    public void The_game_scene_holds_one_of_each_service_part_across_reloads_and_the_stand_ins_run()
    {
        using var game = TestGame.Start();
        game.RunSeconds(1);
        var controller = NotificationController.instance;
        var startUp = AnalyticsRemote.Instance;

        Assert.Equal((1, 1, 1, 1), Count(game.Runtime));
        Assert.True(AnalyticsRemote.initialized);
        Assert.Equal(["all-en", "all-en0"], game.Services.Desktop!.Topics.Subscribed);

        // The load builds the scene's parts again. After two frames the counts are still one each,
        // and the Same checks show that the first instances are the ones that stayed.
        game.Runtime.Scenes.Load(0);
        game.RunFrames(2);

        Assert.Equal((1, 1, 1, 1), Count(game.Runtime));
        Assert.Same(controller, NotificationController.instance);
        Assert.Same(startUp, AnalyticsRemote.Instance);
        game.Runtime.Quit();
        Assert.Equal([2, 3, 4], game.Services.Desktop.Notifications.Pending.Select(p => p.Id));
    }

    [Fact]
    public void A_scene_without_the_desktop_services_builds_none_of_them_and_says_so()
    {
        GameStatics.Reset();
        // Desktop is left unset here, which is the case in which the scene builder skips the
        // service parts and logs a debug line.
        var services = new GameServices { Analytics = new RecordingAnalytics() };
        using var host = new HeadlessHost(new GameSceneBuilder(services)).Start();
        try
        {
            host.RunFrames(2);

            Assert.Equal((0, 0, 0, 0), Count(host.Runtime));
            Assert.True(host.LogSink.Contains("without the desktop services", LogLevel.Debug));
        }
        finally { GameStatics.Reset(); }
    }
}
