/*
 * Boots the complete game headless, runs it for a second, and checks the starting scene, the UI
 * controller and the main camera.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class GameSceneTests
{
    [Fact]
    public void Scene_builds_and_runs_headless()
    {
        using var game = TestGame.Start();
        game.RunSeconds(1);
        Assert.Equal(0, game.Runtime.Scenes.ActiveIndex);
        Assert.NotNull(UIController.instace);
        Assert.NotNull(Camera.Main(game.Runtime));
    }
}
