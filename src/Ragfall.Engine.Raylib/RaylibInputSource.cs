using System.Numerics;
using Raylib_cs;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Mouse, keyboard and touch of the window as engine input. Positions are turned into pixels of
/// the game view from its bottom-left corner, y up; the view may sit inside the window with bars
/// around it and be drawn scaled, so <see cref="ViewRect"/> says where it is.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();

    /// <summary>Where the game view is drawn, in window pixels from the top-left; null is the whole window.</summary>
    public Rectangle? ViewRect { get; set; }

    public void Poll(InputSample sample, Screen screen)
    {
        var view = ViewRect ?? new Rectangle(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

        sample.MousePosition = ToView(Raylib_cs.Raylib.GetMousePosition(), view, screen);
        sample.MousePresent = Raylib_cs.Raylib.IsCursorOnScreen();
        sample.MouseButtonsHeld[0] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.MouseButtonsHeld[1] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        sample.MouseButtonsHeld[2] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);
        sample.ScrollDelta = Raylib_cs.Raylib.GetMouseWheelMove();

        sample.KeysHeld.Clear();
        foreach (var (key, native) in KeyMap)
            if (Raylib_cs.Raylib.IsKeyDown(native)) sample.KeysHeld.Add(key);

        int touches = Math.Min(Raylib_cs.Raylib.GetTouchPointCount(), InputSample.MaxTouches);
        sample.TouchCount = touches;
        for (int i = 0; i < touches; i++)
        {
            sample.TouchIds[i] = Raylib_cs.Raylib.GetTouchPointId(i);
            sample.TouchPositions[i] = ToView(Raylib_cs.Raylib.GetTouchPosition(i), view, screen);
        }
    }

    /// <summary>Window pixels (top-left origin, y down) to game-view pixels (bottom-left origin, y up).</summary>
    internal static Vector2 ToView(Vector2 window, Rectangle view, Screen screen)
    {
        float sx = view.Width > 0 ? screen.Width / view.Width : 1f;
        float sy = view.Height > 0 ? screen.Height / view.Height : 1f;
        return new Vector2((window.X - view.X) * sx, (view.Y + view.Height - window.Y) * sy);
    }

    /// <summary>The native key for each engine key; every engine key but None has one.</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Native)> Keys => KeyMap;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        };
        // Letters, digits and function keys run in the same order in both enums.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
