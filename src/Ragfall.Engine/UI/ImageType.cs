namespace Ragfall.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine slices: the corners keep their size, the edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only part of the sprite is drawn, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
