using System.Runtime.InteropServices;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// A connection to an X display, opened to learn whether the display is there: the window library
/// crashes the process when it cannot reach its display, so the host asks first. Keep it open until
/// the window is open: an X server with no clients left resets and turns connections away for a
/// moment, which would be exactly when the window library connects.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private readonly nint _connection;
    private readonly delegate* unmanaged<nint, int> _close;

    private X11Display(nint connection, delegate* unmanaged<nint, int> close)
    {
        _connection = connection;
        _close = close;
    }

    /// <summary>
    /// Opens <paramref name="display"/> (as in DISPLAY). False when the X11 library is there and
    /// cannot open it; true otherwise, with <paramref name="connection"/> null when there was no
    /// X11 library to ask (not Linux, or not installed) and the window library is left to try.
    /// </summary>
    public static bool TryOpen(string display, out X11Display? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // Left loaded: the window library opens the same one straight after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint handle;
        fixed (byte* p = name) handle = ((delegate* unmanaged<byte*, nint>)open)(p);
        if (handle == 0) return false;
        connection = new X11Display(handle, (delegate* unmanaged<nint, int>)close);
        return true;
    }

    public void Dispose() => _close(_connection);
}
