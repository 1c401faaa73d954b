using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Window;

/// <summary>
/// A hidden window for a test that needs the GL: opened at once, closed when disposed. Declare it
/// first, so it closes after everything the test made in it.
/// </summary>
internal sealed class HiddenWindow : IDisposable
{
    private HiddenWindow() { }

    public static HiddenWindow Open(int width, int height, string title)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under `xvfb-run -a dotnet test ...`");
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(width, height, title);
        Assert.True(IsWindowReady());
        return new HiddenWindow();
    }

    public void Dispose() => CloseWindow();
}
