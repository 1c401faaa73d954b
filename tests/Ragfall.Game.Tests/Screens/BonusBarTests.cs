/*
 * Builds a small bonus bar by hand: three reward boxes, a decoy with another tag, a pointer with a
 * trigger collider and a text. The tests put the pointer at a place on the bar, let a few frames
 * run and compare the text. xUnit creates a new instance for each test, so no scene is shared and
 * Dispose ends its host.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

public sealed class BonusBarTests : IDisposable
{
    private readonly HeadlessHost _host = new HeadlessHost(width: 1080, height: 1920).Start();
    private readonly RectTransform _pointer;
    private readonly Label _text;
    private readonly ArrowBonus _arrow;
    private bool _earlierCallbackRan;

    public BonusBarTests()
    {
        var rt = _host.Runtime;
        var canvas = new SceneObject(rt, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var bar = new SceneObject(rt, "bar", canvas.Transform, ui: true);
        // The bar is switched on only at the end of the constructor, once the boxes have their
        // values and BonusRW has its text and arrow.
        bar.SetActive(false);
        bar.RectTransform!.SizeDelta = new Vector2(1000, 120);

        Box(bar, "x2", 2, -200, BoxRW.RewardTag);
        Box(bar, "x3", 3, 0, BoxRW.RewardTag);
        Box(bar, "x5", 5, 200, BoxRW.RewardTag);
        Box(bar, "decoy", 9, 400, "Untagged");

        var textObj = new SceneObject(rt, "text", canvas.Transform, ui: true);
        _text = textObj.AddComponent<Label>();
        _text.Text = "100";

        var pointer = new SceneObject(rt, "pointer", bar.Transform, ui: true);
        _pointer = pointer.RectTransform!;
        _pointer.SizeDelta = new Vector2(6, 60);
        _pointer.AnchoredPosition = new Vector2(-450, 0);
        _arrow = pointer.AddComponent<ArrowBonus>();
        pointer.AddComponent<Collider2D>().IsTrigger = true;
        // Set before BonusRW is given the arrow, so a test can tell whether this callback was
        // replaced or still runs.
        _arrow.onChangeBonus = () => _earlierCallbackRan = true;

        var display = bar.AddComponent<BonusRW>();
        display.txtBonus = _text;
        display.arrow = _arrow;
        bar.SetActive(true);
    }

    private static void Box(SceneObject bar, string name, int rw, float x, string tag)
    {
        var box = new SceneObject(bar.Runtime, name, bar.Transform, ui: true) { Tag = tag };
        // Boxes 150 wide and 200 apart leave gaps of 50: x2 covers -275 to -125 and x3 covers -75
        // to 75, so a pointer at -100 touches neither.
        box.RectTransform!.SizeDelta = new Vector2(150, 120);
        box.RectTransform.AnchoredPosition = new Vector2(x, 0);
        box.AddComponent<BoxRW>().RW = rw;
        box.AddComponent<Collider2D>();
    }

    public void Dispose() => _host.Dispose();

    private string PointAt(float x)
    {
        // The pointer jumps straight to x, so boxes on the way are not entered; the frames give
        // the overlap time to reach the text.
        _pointer.AnchoredPosition = new Vector2(x, 0);
        _host.RunFrames(3);
        return _text.Text;
    }

    [Fact]
    public void The_text_shows_the_last_box_entered_times_a_hundred()
    {
        Assert.Equal("100", PointAt(-450));   // in no box yet: the text keeps what it had
        Assert.Equal("200", PointAt(-200));
        Assert.Equal("200", PointAt(-100));   // between boxes the last one holds
        Assert.Equal("300", PointAt(0));
        Assert.Equal("500", PointAt(200));
        Assert.Equal("500", PointAt(400));    // a collider not tagged as a reward is ignored
        Assert.Equal("300", PointAt(0));
        Assert.Equal(3, _arrow.bonus);
        Assert.False(_earlierCallbackRan);    // the display replaced the callback it found
    }

    [Fact]
    public void Negative_values_are_written_with_a_minus_sign()
    {
        // Changed after the bar is built, so the text must use the value RW has when the pointer
        // enters: -4 times 100.
        _host.Runtime.Find("x3")!.GetComponent<BoxRW>()!.RW = -4;
        Assert.Equal("-400", PointAt(0));
    }
}
