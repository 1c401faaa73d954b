/*
 * Checks that keys and clicks reach the topmost screen and not what lies under it. One test aims
 * the doll in a new player's level, covers it with a popup or an ad, and expects Space and a click
 * to do nothing until the cover is closed. The other stacks the settings and then an ad over the
 * win screen and takes them off again, following which of them answers the keys. Key presses go
 * through the headless host and take effect when a frame runs.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.LevelPlay;

namespace Ragfall.Game.Tests.Screens;

[Collection(UIRootCollection.Name)]
public class TopScreenTests
{
    /// <summary>A new player's first level with the doll aimed at its torso and the push hint up.</summary>
    private sealed class AimedLevel : IDisposable
    {
        /// <summary>
        /// The level runs for a second before the click, then 0.6 s more for the aim to register
        /// and the hint to change. Both are asserted here, so a test cannot go on from a level that
        /// was not aimed.
        /// </summary>
        public AimedLevel()
        {
            Game = TestGame.Start(levels: LevelGame.Levels(5000));
            Game.RunSeconds(1);
            Body = Game.Runtime.FindObjectOfType<BodyControl>()!;
            Tutorial = Game.Runtime.FindObjectOfType<global::Ragfall.Game.Tutorial>()!;
            Game.Host.ClickScreen(ScreenPointOf(limbType.body));
            Game.RunSeconds(0.6);
            Assert.True(BodyControl.isChoseTarget);
            Assert.True(Tutorial.step2!.ActiveSelf);
        }

        public TestGame Game { get; }
        public BodyControl Body { get; }
        public global::Ragfall.Game.Tutorial Tutorial { get; }
        public UIController Root => UIController.instace!;
        public int PushSounds => ((NullAudioDevice)Game.Runtime.Audio).CountPlayed("push");

        /// <summary>
        /// Projects the limb's present world position through the main camera, so the point fits
        /// the doll's pose at the moment of the call; ask again once the doll has moved.
        /// </summary>
        public Vector2 ScreenPointOf(limbType limb)
        {
            var p = Camera.Main(Game.Runtime)!.WorldToScreenPoint(Body.limbs.Find(l => l.limbType == limb)!.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// The key is down for one frame and up for the next, so a following tap of the same key
        /// counts as a fresh press.
        /// </summary>
        public void Tap(Key key)
        {
            Game.Host.Input.HoldKey(key);
            Game.Host.RunFrame();
            Game.Host.Input.ReleaseKey(key);
            Game.Host.RunFrame();
        }

        /// <summary>
        /// Only the ad case sets Overlay, and Close relies on that to choose how to shut the
        /// screen. An unknown name throws, so a mistyped row cannot test an uncovered level.
        /// </summary>
        public void Open(string screen)
        {
            switch (screen)
            {
                case "settings": Root.ShowSetting(); break;
                case "level select": Root.ShowLevel(); break;
                case "rating": Root.RatingPopup!.Show(); break;
                case "full-window ad": Overlay = FullWindowAd(Game.Runtime); break;
                default: throw new ArgumentOutOfRangeException(nameof(screen), screen, "no such screen in this test");
            }
            Game.RunSeconds(0.3);
        }

        /// <summary>The covering screen opened by <see cref="Open"/>, if it was one of the ads layer's.</summary>
        public SceneObject? Overlay { get; private set; }

        /// <summary>
        /// The popups are closed with Escape, as a player would do it, while the ad's object is
        /// switched off directly.
        /// </summary>
        public void Close()
        {
            if (Overlay is null) Tap(Key.Escape);
            else Overlay.SetActive(false);
            Game.Host.RunFrame();
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>A full-window screen of the ads layer, as its presenter builds one: its own canvas above everything, a backdrop that takes every touch.</summary>
    private static SceneObject FullWindowAd(Runtime runtime)
    {
        var ad = new SceneObject(runtime, "ad", ui: true);
        ad.AddComponent<Canvas>().SortingOrder = 100;
        ad.AddComponent<CanvasScaler>();
        ad.AddComponent<OverlayScreen>();
        var backdrop = new SceneObject(runtime, "backdrop", ad.Transform, ui: true);
        backdrop.RectTransform!.StretchToParent();
        backdrop.AddComponent<Image>();
        return ad;
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("level select")]
    [InlineData("rating")]
    [InlineData("full-window ad")]
    public void Under_a_popup_space_neither_pushes_nor_touches_the_hints_and_a_click_does_not_re_aim(string screen)
    {
        using var level = new AimedLevel();
        // Kept from before the cover opens, so a re-aim by the later click would show as another
        // limb or another hit point.
        var aimedAt = level.Body.limbForce;
        var aimPoint = level.Body.hitLimbForce;
        level.Open(screen);

        level.Tap(Key.Space);
        Assert.False(BodyControl.pushed);
        Assert.Equal(0, level.PushSounds);
        Assert.True(level.Tutorial.step2!.ActiveSelf, "the push hint is still up");

        // A click where the doll's head is lands on the popup, not on the doll behind it.
        level.Game.Host.ClickScreen(level.ScreenPointOf(limbType.head));
        Assert.Same(aimedAt, level.Body.limbForce);
        Assert.Equal(aimPoint, level.Body.hitLimbForce);
        Assert.True(BodyControl.isChoseTarget);

        // Closed, the level is on top again and Space pushes.
        level.Close();
        Assert.True(level.Game.Runtime.FindObjectOfType<ScreenStack>()!.LevelOnTop);
        level.Tap(Key.Space);
        Assert.True(BodyControl.pushed);
        Assert.Equal(1, level.PushSounds);
    }

    [Fact]
    public void The_win_screen_under_the_settings_ignores_its_enter_key_until_the_settings_close()
    {
        using var f = new ScreenFixture(prepare: s => s.SetInt("level_unlock", 3));
        UIController.level_select = 1;
        f.Win.Show(f.Level(1000, 1500));
        f.Root.ShowSetting();
        f.Game.Host.RunFrame();
        var stack = f.Game.Runtime.FindObjectOfType<ScreenStack>()!;
        Assert.Same(f.Root.SettingPopup, stack.Top);
        Assert.False(f.Win.IsTopPopup());

        void Tap(Key key)
        {
            f.Game.Host.Input.HoldKey(key);
            f.Game.Host.RunFrame();
            f.Game.Host.Input.ReleaseKey(key);
            f.Game.Host.RunFrame();
        }

        // Coins are paid at the press while the level choice moves later, so a balance still at 0
        // is the sharper sign that Enter did not get through.
        Tap(Key.Enter);
        f.Game.RunSeconds(0.5);
        Assert.Equal(1, UIController.level_select);
        Assert.Equal(0, f.Store.GetInt("coin", 0));

        // An ad over both takes the keys from the settings too.
        var ad = FullWindowAd(f.Game.Runtime);
        f.Game.Host.RunFrame();
        Assert.False(f.Root.SettingPopup!.IsTopPopup());
        Tap(Key.Escape);
        Assert.True(f.Root.SettingPopup.SceneObject.ActiveSelf);
        ad.SetActive(false);

        // Esc closes only the settings; then Enter is the win screen's again.
        Tap(Key.Escape);
        Assert.True(f.Win.SceneObject.ActiveSelf);
        Assert.Same(f.Win, stack.Top);
        Tap(Key.Enter);
        Assert.True(f.Game.RunUntil(() => UIController.level_select == 2, 5));
    }
}
