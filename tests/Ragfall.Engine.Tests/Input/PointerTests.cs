using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Input;

public class PointerTests
{
    [Fact]
    public void Mouse_drag_is_touch_zero_from_began_through_moved_and_stationary_to_ended()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Input.MoveTo(10, 20);
        host.RunFrame();
        Assert.Equal(0, input.TouchCount);

        host.Input.Press();
        host.RunFrame();
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));

        host.Input.MoveTo(15, 28);
        host.RunFrame();
        Assert.Equal(new Touch(0, new Vector2(15, 28), new Vector2(5, 8), TouchPhase.Moved), input.GetTouch(0));

        host.RunFrame();
        Assert.Equal(new Touch(0, new Vector2(15, 28), Vector2.Zero, TouchPhase.Stationary), input.GetTouch(0));

        host.Input.MoveTo(12, 28);
        host.Input.Release();
        host.RunFrame();
        var end = input.GetTouch(0);
        Assert.Equal(TouchPhase.Ended, end.Phase);
        Assert.Equal(new Vector2(-3, 0), end.DeltaPosition);

        host.RunFrame();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Real_fingers_begin_move_and_end_once_at_their_last_position_and_a_returning_id_begins_again()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Input.Touch(7, 100, 100);
        host.RunFrame();
        host.Input.Touch(9, 300, 50);
        host.Input.Touch(7, 110, 90);
        host.RunFrame();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(7, new Vector2(110, 90), new Vector2(10, -10), TouchPhase.Moved), input.GetTouch(0));
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);

        host.Input.Lift(7);
        host.RunFrame();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(9, new Vector2(300, 50), Vector2.Zero, TouchPhase.Stationary), input.GetTouch(0));
        Assert.Equal(new Touch(7, new Vector2(110, 90), Vector2.Zero, TouchPhase.Ended), input.GetTouch(1));

        host.Input.Lift(9);
        host.RunFrame();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(9, input.GetTouch(0).FingerId);

        host.RunFrame();
        Assert.Equal(0, input.TouchCount);

        host.Input.Touch(7, 5, 5);
        host.RunFrame();
        Assert.Equal(new Touch(7, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
    }

    [Fact]
    public void Mouse_button_that_a_finger_drove_does_not_end_the_finger_twice()
    {
        // Touch screens also press the left mouse button; after the finger ends, the button's release must add nothing.
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Input.Touch(0, 50, 50);
        host.Input.MoveTo(50, 50);
        host.Input.Press();
        host.RunFrame();
        host.Input.Lift(0);
        host.RunFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Input.Release();
        host.RunFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Key_and_button_edges_last_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Input.HoldKey(Key.Space);
        host.Input.Press(1);
        host.RunFrame();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space) && !input.GetKeyUp(Key.Space));
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButton(1));

        host.RunFrame();
        Assert.True(!input.GetKeyDown(Key.Space) && input.GetKey(Key.Space));
        Assert.True(!input.GetMouseButtonDown(1) && input.GetMouseButton(1));

        host.Input.ReleaseKey(Key.Space);
        host.Input.Release(1);
        host.RunFrame();
        Assert.True(input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space));
        Assert.True(input.GetMouseButtonUp(1) && !input.GetMouseButton(1));

        host.RunFrame();
        Assert.False(input.GetKeyUp(Key.Space));
        Assert.False(input.GetMouseButtonUp(1));
        Assert.False(input.GetMouseButtonDown(7));
    }

    [Fact]
    public void Mouse_axes_follow_motion_scaled_and_scroll_lasts_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Input.MoveTo(100, 100);
        host.RunFrame();
        Assert.Equal(0f, input.GetAxis("Mouse X"));

        host.Input.MoveTo(130, 80);
        host.Input.Scroll(2);
        host.RunFrame();
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(2f, input.GetAxis("Mouse ScrollWheel"));

        host.RunFrame();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }

    [Fact]
    public void Pointer_outside_the_window_is_reported()
    {
        using var host = new HeadlessHost();
        host.Input.MousePresent = false;
        host.RunFrame();
        Assert.False(host.Runtime.Input.MousePresent);
        host.Input.MousePresent = true;
        host.RunFrame();
        Assert.True(host.Runtime.Input.MousePresent);
    }

    [Theory]
    [InlineData("Horizontal", 0f)]
    [InlineData("Horizontal", -1f, Key.A)]
    [InlineData("Horizontal", -1f, Key.Left)]
    [InlineData("Horizontal", 1f, Key.D)]
    [InlineData("Horizontal", 1f, Key.Right)]
    [InlineData("Horizontal", 0f, Key.Left, Key.D)]
    [InlineData("Horizontal", -1f, Key.Left, Key.A)]
    [InlineData("Vertical", 1f, Key.W)]
    [InlineData("Vertical", 1f, Key.Up)]
    [InlineData("Vertical", -1f, Key.S)]
    [InlineData("Vertical", -1f, Key.Down)]
    [InlineData("Vertical", 0f, Key.Up, Key.S)]
    [InlineData("Vertical", 0f, Key.A, Key.D)]
    public void Movement_axes_come_from_arrows_and_wasd(string axis, float expected, params Key[] held)
    {
        using var host = new HeadlessHost();
        foreach (var k in held) host.Input.HoldKey(k);
        host.RunFrame();
        Assert.Equal(expected, host.Runtime.Input.GetAxis(axis));
    }
}
