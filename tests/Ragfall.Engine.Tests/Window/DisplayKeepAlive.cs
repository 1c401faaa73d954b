using System.Runtime.InteropServices;

namespace Ragfall.Engine.Tests.Window;

/// <summary>
/// Holds one connection to the X display while the window tests run. A virtual display resets
/// when its last client leaves and refuses connections for a moment while it does, so the next
/// test's window would find no display; a player's process opens one window and never sees this.
/// </summary>
public sealed unsafe class DisplayKeepAlive : IDisposable
{
    private readonly nint _lib;
    private readonly nint _display;

    public DisplayKeepAlive()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name) || !NativeLibrary.TryLoad("libX11.so.6", out _lib)) return;
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(_lib, "XOpenDisplay");
        fixed (byte* p = System.Text.Encoding.UTF8.GetBytes(name + "\0")) _display = open(p);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_lib, "XCloseDisplay"))(_display);
    }
}
