using Ragfall.Engine;

namespace Ragfall.Game.Tests;

public class GameSceneTests
{
    [Fact]
    public void Scene_builds_and_runs_headless()
    {
        using var host = new HeadlessHost(new GameSceneBuilder()).Start();
        host.RunSeconds(1);
        Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);
    }
}
