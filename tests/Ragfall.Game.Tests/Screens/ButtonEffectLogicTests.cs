/*
 * Puts one button in the middle of a simulated screen, moves and presses the pointer over it, and
 * checks the button's scale and the events it raises. MakeButton builds the scene and must run
 * before any input, as it also parks the pointer off the button. Time is stepped by hand, so a
 * scale can be read on an exact frame.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

public sealed class ButtonEffectLogicTests : IDisposable
{
    /// <summary>
    /// The centre of the 1080 by 1920 screen, where the button sits. The other point misses it even
    /// at scale 2, when the button is 400 wide and starts at x 340.
    /// </summary>
    private static readonly Vector2 OnButton = new(540, 960);
    private static readonly Vector2 OffButton = new(100, 100);

    private readonly HeadlessHost _host = new HeadlessHost(width: 1080, height: 1920).Start();

    public void Dispose() => _host.Dispose();

    private ButtonEffectLogic MakeButton(float scale, bool hasEffect = true)
    {
        var rt = _host.Runtime;
        new SceneObject(rt, "EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject(rt, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject(rt, "button", canvas.Transform, ui: true);
        obj.RectTransform!.SizeDelta = new Vector2(200, 200);
        obj.Transform.LocalScale = new Vector3(scale);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<ButtonEffectLogic>();
        button.hasEffect = hasEffect;
        // The pointer starts outside, so the first move onto the button counts as an enter.
        _host.Input.MoveTo(OffButton);
        _host.RunFrame();
        _host.Runtime.Ui.RefreshCanvases();
        return button;
    }

    private float Scale(ButtonEffectLogic b) => b.Transform.LocalScale.X;

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Pressing_snaps_to_nine_tenths_and_bounces_back_releasing_rests_at_nine_tenths(float s)
    {
        var b = MakeButton(s);
        // The nine tenths are taken from this starting scale, not from 1: a button at 2 shrinks to
        // 1.8.
        Assert.Equal(new Vector3(s), b.initScale);

        _host.Input.MoveTo(OnButton);
        _host.Input.Press();
        _host.RunFrame();
        Assert.Equal(0.9f * s, Scale(b), 4);
        // Long enough for the bounce to finish, so an exact value can be compared.
        _host.RunSeconds(0.12);
        Assert.Equal(s, Scale(b), 4);

        _host.Input.Release();
        _host.RunFrame();
        Assert.Equal(s, Scale(b), 4);
        // The shrink is under way from this frame on and its exact progress does not matter, so
        // only the range is checked.
        _host.RunFrame();
        Assert.InRange(Scale(b), 0.9f * s, s);
        _host.RunSeconds(0.12);
        Assert.Equal(0.9f * s, Scale(b), 4);

        // Leaving snaps back up to full size first, then settles at nine tenths again.
        _host.Input.MoveTo(OffButton);
        _host.RunFrame();
        Assert.Equal(s, Scale(b), 4);
        _host.RunSeconds(0.12);
        Assert.Equal(0.9f * s, Scale(b), 4);
    }

    [Fact]
    public void Without_the_effect_the_scale_stays_and_every_event_still_fires()
    {
        var b = MakeButton(1f, hasEffect: false);
        var fired = new List<string>();
        b.onEnter.AddListener(() => fired.Add("enter"));
        b.onDown.AddListener(() => fired.Add("down"));
        b.onUp.AddListener(() => fired.Add("up"));
        b.onExit.AddListener(() => fired.Add("exit"));
        b.OnClick.AddListener(() => fired.Add("click"));

        _host.ClickScreen(OnButton);
        _host.Input.MoveTo(OffButton);
        _host.RunFrame();
        // Called directly, these must neither move the scale nor add to the list of events; the
        // wait afterwards would let a started animation show.
        b.EffectDown();
        b.EffectUp();
        _host.RunSeconds(0.2);

        Assert.Equal(["enter", "down", "up", "click", "exit"], fired);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }
}
