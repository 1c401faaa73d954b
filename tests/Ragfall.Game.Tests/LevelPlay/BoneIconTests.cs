/*
 * Plays impacts into a running headless level and watches the broken-bone icons that follow. An
 * impact that breaks a bone puts its limb in the LimbTypes queue; the level later takes a free
 * slot from boneDeactive, shows it in boneActive with that limb's picture, and hands it back when
 * its time is up. The tests advance game time in small amounts and check the two lists, the queue
 * and the drawn rectangles between them.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// others that share it.
/// </summary>
[Collection(UIRootCollection.Name)]
public class BoneIconTests
{
    [Fact]
    public void A_broken_bone_pops_in_at_the_top_of_the_column_red_then_white()
    {
        using var game = LevelGame.Start();
        var level = game.Level;
        int pool = level.boneDeactive.Count;
        var slot = level.boneDeactive[0];
        // Put last among its siblings first, so that finding it at index 0 later proves that
        // showing it moved it to the top.
        slot.Transform.SetAsLastSibling();

        level.Impact(limbType.left_leg, 300, true);
        Assert.True(game.Game.RunUntil(() => level.boneActive.Count == 1, 0.5));

        Assert.Same(slot, level.boneActive[0]);
        Assert.True(slot.ActiveSelf);
        Assert.Equal(0, slot.Transform.GetSiblingIndex());
        Assert.Equal(pool - 1, level.boneDeactive.Count);
        var picture = slot.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.Same(level.bones[(int)limbType.left_leg], picture.Sprite);
        Assert.Equal(picture.Sprite!.NativeSize, picture.RectTransform.SizeDelta);
        Assert.Equal(new Color(1, 0, 0, 1), slot.GetComponent<Image>()!.Color);
        // The tolerance of 20 allows for the picture having already started to move from its
        // corner by the time the wait ends. Half a second later it must be within 1 of the centre.
        Assert.Equal(new Vector2(-50, -50), picture.RectTransform.AnchoredPosition, new Vector2Comparer(20f));

        game.Game.RunSeconds(0.5);
        Assert.Equal(Color.White, slot.GetComponent<Image>()!.Color);
        Assert.Equal(Vector3.One, slot.Transform.LocalScale);
        Assert.Equal(0.4f, picture.Transform.LocalScale.X, 3);
        Assert.True(picture.RectTransform.AnchoredPosition.Length() < 1f);
    }

    [Fact]
    public void Icons_come_one_at_a_time_and_stay_three_seconds()
    {
        using var game = LevelGame.Start();
        var level = game.Level;
        for (int i = 0; i < 3; i++) level.Impact((limbType)i, 100 * (i + 1), true);

        // Nothing may show before the first tenth of a second. By 0.44 s in total all three icons
        // are out.
        game.Game.RunSeconds(0.09);
        Assert.Empty(level.boneActive);
        game.Game.RunSeconds(0.35);
        Assert.Equal(3, level.boneActive.Count);

        var first = level.boneActive[0];
        // This brings the clock to about 2.84 s, short of the first icon's end near 3.12 s; the
        // next 0.35 s goes past it to 3.19 s.
        game.Game.RunSeconds(2.4); // shown at about 0.12 s
        Assert.True(first.ActiveSelf);
        game.Game.RunSeconds(0.35);
        Assert.False(first.ActiveSelf);
        Assert.Contains(first, level.boneDeactive);
    }

    [Theory]
    [InlineData(9, 1.0)] // eight still waiting when the first shows
    [InlineData(8, 3.0)] // seven still waiting
    public void With_eight_or_more_waiting_an_icon_stays_only_one_second(int queued, double shown)
    {
        using var game = LevelGame.Start();
        var level = game.Level;
        for (int i = 0; i < queued; i++) level.Impact((limbType)(i % 10), 100, true);

        Assert.True(game.Game.RunUntil(() => level.boneActive.Count == 1, 0.5));
        var first = level.boneActive[0];
        // Brackets the end by a tenth of a second each way: for 1.0 the icon is still there at 0.9
        // s and gone at 1.1 s.
        game.Game.RunSeconds(shown - 0.1);
        Assert.True(first.ActiveSelf);
        game.Game.RunSeconds(0.2);
        Assert.False(first.ActiveSelf);
    }

    [Fact]
    public void Without_a_free_slot_queued_limbs_wait_for_one_to_come_back()
    {
        using var game = LevelGame.Start();
        var level = game.Level;
        var only = level.boneDeactive[0];
        // Leaves a single free slot, so the second limb can't show until the first icon ends.
        level.boneDeactive.RemoveRange(1, level.boneDeactive.Count - 1);

        level.Impact(limbType.head, 100, true);
        level.Impact(limbType.right_foot, 200, true);
        Assert.True(game.Game.RunUntil(() => level.boneActive.Count == 1, 0.5));
        var picture = only.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

        game.Game.RunSeconds(2.5);
        // After 2.5 s the first icon still holds the slot, so the second limb must still be queued
        // rather than dropped.
        Assert.Single(level.LimbTypes);
        Assert.True(game.Game.RunUntil(() => level.LimbTypes.Count == 0, 1.0));
        Assert.Same(only, Assert.Single(level.boneActive));
        Assert.True(only.ActiveSelf);
        Assert.Same(level.bones[(int)limbType.right_foot], picture.Sprite);
    }

    [Fact]
    public void Impacts_that_break_nothing_show_no_icon()
    {
        using var game = LevelGame.Start();
        game.Level.Impact(limbType.head, 100, false);
        game.Game.RunSeconds(0.5);
        Assert.Empty(game.Level.boneActive);
        // An empty queue shows that no icon is merely waiting its turn.
        Assert.Empty(game.Level.LimbTypes);
    }

    [Fact]
    public void Every_limb_has_a_bone_picture_of_its_own()
    {
        using var game = LevelGame.Start();
        var bones = game.Level.bones;
        Assert.Equal(10, bones.Count);
        // Pictures are looked up by the limb's enum value, so the order of this list matters as
        // much as its contents.
        for (int i = 0; i < 10; i++) Assert.Equal("bone_" + (limbType)i, bones[i].Name);
        Assert.Equal(10, bones.Distinct().Count());
    }

    [Fact]
    public void A_stream_of_icons_keeps_every_circle_apart_on_screen_with_its_picture_centred_inside()
    {
        using var game = LevelGame.Start();
        var level = game.Level;
        var screen = new Rect(Vector2.Zero, new Vector2(game.Runtime.Screen.Width, game.Runtime.Screen.Height));
        for (int i = 0; i < 10; i++) level.Impact((limbType)i, 100 * (i + 1), true);

        // Icons arrive every tenth of a second; watch every frame of the stream and the settling after it.
        for (int frame = 0; frame < 120; frame++)
        {
            game.Game.RunFrames(1);
            // Brings the layout up to date after the frame, before the screen rectangles are read.
            game.Runtime.Ui.RefreshCanvases();
            // Circles no more than half a pixel wide are skipped, as they are too small to see.
            var shown = level.boneActive.Select(s => s.RectTransform!.ScreenRect).Where(r => r.Width > 0.5f).ToList();
            foreach (var r in shown) Assert.True(screen.Contains(r.Min) && screen.Contains(r.Max), $"frame {frame}: a circle at {r} leaves the screen");
            for (int a = 0; a < shown.Count; a++)
                for (int b = a + 1; b < shown.Count; b++)
                {
                    // Centre distance less both radii: two circles 100 wide with centres 90 apart
                    // give -10, an overlap of 10.
                    float gap = Vector2.Distance(shown[a].Center, shown[b].Center) - (shown[a].Width + shown[b].Width) / 2;
                    Assert.True(gap >= 0f, $"frame {frame}: two circles overlap by {-gap:0.0} px");
                }
        }

        // Without this the loop below would pass with nothing to check.
        Assert.NotEmpty(level.boneActive);
        foreach (var slot in level.boneActive)
        {
            var circle = slot.RectTransform!.ScreenRect;
            var picture = slot.Transform.GetChild(0).SceneObject.RectTransform!.ScreenRect;
            Assert.True(Vector2.Distance(circle.Center, picture.Center) < 1f, $"the picture sits {picture.Center - circle.Center} off its circle's centre");
            Assert.True(picture.Width <= circle.Width && picture.Height <= circle.Height, $"a picture of {picture.Size} spills out of its {circle.Size} circle");
            Assert.True(picture.Width > circle.Width * 0.7f, $"a picture of {picture.Size} is lost in its {circle.Size} circle");
        }
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
