using Raylib_cs;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The sprites as textures, painted once on first use at twice their native size and mipmapped,
/// so they stay crisp on large windows and smooth when drawn small.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    public const float PixelsPerUnit = 2f;

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Log _log;

    public SpriteTextures(Log log) => _log = log;

    /// <summary>The sprite's texture, or null (drawn as a plain rectangle) when the art has no such sprite.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Name, out var t)) return t;
        t = Build(sprite);
        _textures[sprite.Name] = t;
        return t;
    }

    private unsafe Texture2D? Build(Sprite sprite)
    {
        var raster = new SpriteRaster(sprite.NativeSize, PixelsPerUnit);
        if (!SpriteArt.TryPaint(sprite, raster))
        {
            _log.Warning($"no art for sprite '{sprite.Name}'; it draws as a plain rectangle");
            return null;
        }
        var bytes = raster.ToRgba();
        var image = Raylib_cs.Raylib.GenImageColor(raster.Width, raster.Height, new Raylib_cs.Color(0, 0, 0, 0));
        fixed (byte* src = bytes) Buffer.MemoryCopy(src, image.Data, bytes.Length, bytes.Length);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
