using System.Runtime.InteropServices;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Asks the X11 client library whether a display can be opened. The window library crashes the
/// process when it cannot reach its display, so the host asks first.
/// </summary>
internal static class X11Display
{
    /// <summary>False when the X11 library is there and says <paramref name="display"/> (as in DISPLAY) cannot be opened; true otherwise (including when there is no X11 library to ask).</summary>
    public static unsafe bool CanOpen(string display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // Left loaded: the window library opens the same one straight after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name) connection = ((delegate* unmanaged<byte*, nint>)open)(p);
        if (connection == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(connection);
        return true;
    }
}
