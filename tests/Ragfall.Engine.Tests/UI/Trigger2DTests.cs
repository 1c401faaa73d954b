/*
 * Checks which enter and exit messages 2D colliders on UI elements send while a headless host runs
 * fixed-length frames. Add puts a 100 by 100 box with a collider and a Journal on the canvas. The
 * journals of one test write to the same list, so it also shows which side of a pair hears first.
 * Each test moves or switches a collider, runs frames and compares the list.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

public class Trigger2DTests
{
    private sealed class Journal : Behaviour
    {
        public List<string> Lines { get; set; } = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => Lines.Add($"{Name} enter {other.Name}");
        protected internal override void OnTriggerExit2D(Collider2D other) => Lines.Add($"{Name} exit {other.Name}");
    }

    private static (Collider2D Collider, RectTransform Rect) Add(UiScene ui, string name, Vector2 at, bool trigger, List<string> lines)
    {
        var obj = new SceneObject(ui.Runtime, name, ui.Canvas.Transform, ui: true);
        obj.RectTransform!.SizeDelta = new Vector2(100, 100);
        obj.RectTransform.AnchoredPosition = at;
        var c = obj.AddComponent<Collider2D>();
        c.IsTrigger = trigger;
        obj.AddComponent(new Journal { Lines = lines });
        return (c, obj.RectTransform);
    }

    [Fact]
    public void A_sweeping_pointer_enters_and_exits_each_box_once()
    {
        using var ui = new UiScene(1080, 1920);
        var lines = new List<string>();
        var (_, arrow) = Add(ui, "arrow", new Vector2(-400, 0), true, lines);
        Add(ui, "x2", new Vector2(-150, 0), false, lines);
        Add(ui, "x3", new Vector2(0, 0), false, lines);
        Add(ui, "x5", new Vector2(150, 0), false, lines);

        // Sweep left to right in small steps, one fixed step per frame; narrow enough to be in one box at a time.
        arrow.SizeDelta = new Vector2(10, 100);
        // The box x2 spans -200 to -100 and x3 spans -50 to 50. The 50-unit gap is wider than the
        // 10-unit arrow, so one exit comes before the next enter.
        for (float x = -400; x <= 400; x += 10)
        {
            arrow.AnchoredPosition = new Vector2(x, 0);
            ui.Host.RunFrame(0.02);
        }

        Assert.Equal(new[]
        {
            "arrow enter x2", "x2 enter arrow", "arrow exit x2", "x2 exit arrow",
            "arrow enter x3", "x3 enter arrow", "arrow exit x3", "x3 exit arrow",
            "arrow enter x5", "x5 enter arrow", "arrow exit x5", "x5 exit arrow",
        }, lines);
    }

    [Fact]
    public void Solid_pairs_are_silent_and_a_disabled_collider_ends_its_overlaps()
    {
        using var ui = new UiScene(1080, 1920);
        var lines = new List<string>();
        Add(ui, "a", Vector2.Zero, false, lines);
        var (b, _) = Add(ui, "b", new Vector2(20, 0), false, lines);
        ui.Host.RunFrame(0.02);
        Assert.Empty(lines);

        b.IsTrigger = true;
        ui.Host.RunFrame(0.02);
        // A second frame over the same overlap must not repeat the enter messages.
        ui.Host.RunFrame(0.02);
        Assert.Equal(new[] { "a enter b", "b enter a" }, lines);

        lines.Clear();
        b.Enabled = false;
        // The exit is due as soon as Enabled is cleared, before another frame runs, and only the
        // collider still enabled hears it.
        Assert.Equal(new[] { "a exit b" }, lines);
        ui.Host.RunFrame(0.02);
        Assert.Single(lines);
    }
}
