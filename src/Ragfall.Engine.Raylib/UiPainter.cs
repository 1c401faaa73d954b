namespace Ragfall.Engine.Raylib;

/// <summary>Draws the UI canvas over the 3D view.</summary>
internal sealed class UiPainter : IDisposable
{
    public UiPainter(string assetsFolder, Log log) { }

    /// <summary>Called once per frame after the 3D scene, inside the drawing block.</summary>
    public void Draw(Runtime runtime) { }

    public void Dispose() { }
}
