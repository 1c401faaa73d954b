namespace Ragfall.Engine.Raylib;

/// <summary>A rectangle of whole window pixels, from the top-left corner.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Area => Width * Height;
}
