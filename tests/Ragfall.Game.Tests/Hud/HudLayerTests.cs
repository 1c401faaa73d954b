/*
 * Checks the stacking of the settings gear by asking the UI what lies under one screen point. It
 * must be hit before a full-screen image added later to the same canvas, yet be covered once the
 * settings popup opens.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class HudLayerTests
{
    [Fact]
    public void The_gear_stays_over_screens_built_later_and_under_the_settings_backdrop()
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var canvas = UIController.instace!.SceneObject;
        var later = new SceneObject(game.Runtime, "later screen", canvas.Transform, ui: true);
        later.RectTransform!.StretchToParent();
        later.AddComponent<Image>();

        var gear = game.Runtime.Find("btn_setting")!;
        // Layout is refreshed before the gear's screen rectangle is read.
        game.Runtime.Ui.RefreshCanvases();
        var at = gear.RectTransform!.ScreenRect.Center;
        var hits = new List<UiHit>();
        game.Runtime.Ui.RaycastAll(at, hits);
        Assert.Same(gear, hits[0].SceneObject);

        game.Press("btn_setting");
        game.RunSeconds(0.5);
        // The same point is tested again, now covered by the popup's backdrop.
        game.Runtime.Ui.RaycastAll(at, hits);
        Assert.Equal("backdrop", hits[0].SceneObject.Name);
        Assert.Same(UIController.instace.SettingPopup!.SceneObject, hits[0].SceneObject.Transform.Parent!.SceneObject);
    }
}
