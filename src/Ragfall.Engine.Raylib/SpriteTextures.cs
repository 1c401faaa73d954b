using Raylib_cs;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The sprites as textures, painted once on first use at twice their native size and mipmapped,
/// so they stay crisp on large windows and smooth when drawn small. Texels hold premultiplied
/// colour, as the UI blends, so filtering and mipmaps never bleed dark fringes.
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

    /// <summary>Paints these sprites on worker threads (the slow part) and uploads them here, on the window's thread.</summary>
    public void Preload(IReadOnlyCollection<Sprite> sprites)
    {
        var todo = new List<Sprite>();
        foreach (var s in sprites)
            if (!_textures.ContainsKey(s.Name)) todo.Add(s);
        var rasters = new SpriteRaster?[todo.Count];
        Parallel.For(0, todo.Count, i =>
        {
            var r = new SpriteRaster(todo[i].NativeSize, PixelsPerUnit);
            rasters[i] = SpriteArt.TryPaint(todo[i], r) ? r : null;
        });
        for (int i = 0; i < todo.Count; i++) _textures[todo[i].Name] = Upload(todo[i], rasters[i]);
    }

    private Texture2D? Build(Sprite sprite)
    {
        var raster = new SpriteRaster(sprite.NativeSize, PixelsPerUnit);
        return Upload(sprite, SpriteArt.TryPaint(sprite, raster) ? raster : null);
    }

    private unsafe Texture2D? Upload(Sprite sprite, SpriteRaster? raster)
    {
        if (raster is null)
        {
            _log.Warning($"no art for sprite '{sprite.Name}'; it draws as a plain rectangle");
            return null;
        }
        var bytes = raster.ToPremultipliedRgba();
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
