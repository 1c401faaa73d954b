/*
 * Drives a button with simulated pointer input and checks which events reach it, in which order,
 * and when a click results. Most tests build a scene, add a logging button in its centre and feed
 * it pointer states one frame at a time through Step. The button's journal then holds the sequence
 * to compare. Other tests use the host's ClickUi, which finds the element by name, to cover
 * listeners, blocked buttons and errors thrown by handlers.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>A button that writes its pointer events into a journal.</summary>
    private sealed class LoggingButton : Button
    {
        /// <summary>
        /// Each override calls the base before adding its entry, so whatever the base raised during
        /// the call would be listed first. "up" before "click" therefore shows that the click comes
        /// after the pointer-up handler has returned.
        /// </summary>
        public List<string> Journal { get; } = new();
        public override void OnPointerEnter(PointerEventData e) { base.OnPointerEnter(e); Journal.Add("enter"); }
        public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); Journal.Add("down"); }
        public override void OnPointerUp(PointerEventData e) { base.OnPointerUp(e); Journal.Add("up"); }
        public override void OnPointerExit(PointerEventData e) { base.OnPointerExit(e); Journal.Add("exit"); }
    }

    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The name must match what a test later passes to ClickUi. The click listener added here
    /// counts as an ordinary one and goes with RemoveAllListeners.
    /// </summary>
    private static LoggingButton MakeButton(UiScene ui, string name = "btn_play")
    {
        var img = ui.Box(name, Vector2.Zero, new Vector2(200, 100));
        var b = img.SceneObject.AddComponent(new LoggingButton());
        b.OnClick.AddListener(() => b.Journal.Add("click"));
        new SceneObject(ui.Runtime, "label", img.Transform, ui: true).AddComponent<Label>().Text = "PLAY";
        return b;
    }

    /// <summary>
    /// Input is only set here; the events go out while the frame runs. A press or release is a
    /// change of held between two steps, so two held steps at different points make a drag.
    /// </summary>
    private static void Step(UiScene ui, Vector2 at, bool held)
    {
        ui.Host.Input.MoveTo(at);
        ui.Host.Input.SetButton(0, held);
        ui.Host.RunFrame();
    }

    [Fact]
    public void Press_and_release_over_the_button_sends_enter_down_up_click_then_exit()
    {
        using var ui = new UiScene();
        var b = MakeButton(ui);
        // Starts 200 pixels away from the button, so the next step has an entry to report.
        Step(ui, Centre + new Vector2(0, 200), false);
        Step(ui, Centre, false);
        Step(ui, Centre, true);
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor, b.TargetGraphic!.TintColor);
        Step(ui, Centre, false);
        Step(ui, Centre + new Vector2(0, 200), false);
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, b.Journal);
        Assert.Equal(b.NormalColor, b.TargetGraphic.TintColor);
    }

    [Theory]
    [InlineData(0f, 200f)]  // dragged off the button and released over nothing
    [InlineData(0f, 0f)]    // released in place, but another element covers it by then
    public void Release_elsewhere_sends_up_to_the_pressed_button_but_no_click(float dx, float dy)
    {
        using var ui = new UiScene();
        var b = MakeButton(ui);
        // A single step both enters and presses, as the pointer arrives with the button held.
        Step(ui, Centre, true);
        // Made last, the cover is the topmost sibling and takes the pointer at the same position.
        // The button then gets its exit before its up, both within the release step.
        if (dx == 0 && dy == 0) ui.Box("cover", Vector2.Zero, new Vector2(400, 400));
        Step(ui, Centre + new Vector2(dx, dy), false);
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, b.Journal);
    }

    /// <summary>
    /// The held pointer may enter the button, but without a press of its own the button gets
    /// neither down nor up.
    /// </summary>
    [Fact]
    public void Press_that_starts_elsewhere_does_not_click_when_released_over_the_button()
    {
        using var ui = new UiScene();
        var b = MakeButton(ui);
        Step(ui, Centre + new Vector2(0, 200), true);
        Step(ui, Centre, true);
        Step(ui, Centre, false);
        Assert.Equal(new[] { "enter" }, b.Journal);
    }

    [Fact]
    public void Rebinding_after_RemoveAllListeners_leaves_one_listener()
    {
        using var ui = new UiScene();
        var b = MakeButton(ui);
        int clicks = 0;
        for (int i = 0; i < 3; i++)
        {
            // The first pass also drops the journal listener from MakeButton, which is why the
            // count ends at 1 and not 2.
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => clicks++);
        }
        Assert.Equal(1, b.OnClick.ListenerCount);
        ui.Host.ClickUi("btn_play");
        Assert.Equal(1, clicks);

        // Kept in a variable because removal needs the same delegate again. The second removal
        // finds nothing and returns false, and the last click adds 1, not 11.
        Action named = () => clicks += 10;
        b.OnClick.AddListener(named);
        Assert.True(b.OnClick.RemoveListener(named));
        Assert.False(b.OnClick.RemoveListener(named));
        ui.Host.ClickUi("btn_play");
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// A group or button that is not interactable swallows the click quietly, so the count stays at
    /// 1, whereas an inactive object makes ClickUi throw. The group is switched back on before the
    /// second try so that only the button's own flag blocks it.
    /// </summary>
    [Fact]
    public void ClickUi_presses_a_button_by_name_and_respects_what_blocks_it()
    {
        using var ui = new UiScene();
        var b = MakeButton(ui);
        ui.Host.ClickUi("btn_play");
        Assert.Equal(1, b.Journal.Count(s => s == "click"));

        var group = b.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.ClickUi("btn_play");
        b.Interactable = true;
        group.Interactable = true;
        b.Interactable = false;
        ui.Host.ClickUi("btn_play");
        Assert.Equal(1, b.Journal.Count(s => s == "click"));

        b.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => ui.Host.ClickUi("btn_play"));
    }

    [Fact]
    public void A_click_handler_that_throws_is_reported_with_the_component()
    {
        // With rethrowing off, the handler's exception ends up in the log, where this test looks
        // for the object, the component and the message on one line.
        using var host = new HeadlessHost(rethrowHookErrors: false);
        var canvas = new SceneObject(host.Runtime, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        new SceneObject(host.Runtime, "EventSystem").AddComponent<EventSystem>();
        var obj = new SceneObject(host.Runtime, "broken", canvas.Transform, ui: true);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        host.ClickUi("broken");
        Assert.Contains(host.LogSink.Lines, l => l.Line.Contains("broken (Button)") && l.Line.Contains("boom"));
    }
}
