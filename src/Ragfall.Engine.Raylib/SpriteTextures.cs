using System.Collections.Concurrent;
using Raylib_cs;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The sprites as textures, painted on first use at twice the size they show on screen (so a
/// pop to 1.15x stays sharp) and mipmapped so they stay smooth when drawn small. A frame's
/// missing sprites are painted together on worker threads; once the first frame is out, the rest
/// of the catalogue is painted in the background, so later screens open without a hitch. A window
/// made larger gets its sprites painted again at the new size. Texels hold premultiplied colour,
/// as the UI blends, so filtering and mipmaps never bleed dark fringes. The mipmaps are made
/// where the sprite is painted (see <see cref="MipChain"/>), so the frame thread only uploads.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>Painted pixels per sprite unit, by density step: the smallest at least twice the canvas scale is used.</summary>
    internal static readonly float[] Densities = [0.5f, 1f, 2f, 4f];

    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string Name, int Density), Painted?> _painted = new();
    private readonly List<Sprite> _missing = new();
    private readonly Log _log;
    private Task? _background;
    private CancellationTokenSource? _stop;

    private readonly struct Entry(Texture2D? texture, int density, Centre centre)
    {
        public readonly Texture2D? Texture = texture;
        public readonly int Density = density;
        public readonly Centre Centre = centre;
    }

    /// <summary>What a sprite holds inside its border (the whole picture when it has none).</summary>
    internal enum Centre
    {
        /// <summary>Some see-through texels.</summary>
        Mixed,

        /// <summary>Every texel opaque.</summary>
        Opaque,

        /// <summary>Every texel opaque white: drawn without the texture, it looks the same.</summary>
        White,
    }

    /// <summary>
    /// A painted sprite ready to upload: every mipmap level, premultiplied RGBA, the largest first;
    /// and whether its centre (inside the border, or the whole picture without one) is wholly opaque.
    /// </summary>
    private sealed record Painted(byte[] Levels, int Width, int Height, int LevelCount, Centre Centre);

    public SpriteTextures(Log log) => _log = log;

    /// <summary>The density step for sprites drawn at this canvas scale (window pixels per canvas unit).</summary>
    public static int DensityFor(float canvasScale)
    {
        float wanted = canvasScale * 2f;
        for (int d = 0; d < Densities.Length; d++)
            if (Densities[d] >= wanted * 0.999f) return d;
        return Densities.Length - 1;
    }

    /// <summary>Paints, together, every sprite this frame needs that is not yet painted at this density.</summary>
    public void Prepare(List<Sprite> needed, int density)
    {
        _missing.Clear();
        for (int i = 0; i < needed.Count; i++)
            if (!IsReady(needed[i], density) && !_missing.Contains(needed[i])) _missing.Add(needed[i]);
        if (_missing.Count == 0) return;
        PaintMissing(density);
    }

    // Apart from Prepare, which runs every frame: a lambda capturing the density there would make its closure on every call.
    private void PaintMissing(int density)
    {
        Parallel.For(0, _missing.Count, i => Paint(_missing[i], density));
        foreach (var s in _missing) Get(s, density);
        _missing.Clear();
    }

    /// <summary>Paints the rest of the catalogue on a worker thread, at this density; uploads happen as each is first drawn.</summary>
    public void PaintRestInBackground(IReadOnlyCollection<Sprite> catalogue, int density)
    {
        if (_background is not null) return;
        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        var todo = new List<Sprite>();
        foreach (var s in catalogue)
            if (!IsReady(s, density)) todo.Add(s);
        var log = _log;
        _background = Task.Run(() =>
        {
            try
            {
                foreach (var s in todo)
                {
                    if (token.IsCancellationRequested) return;
                    Paint(s, density);
                }
            }
            catch (Exception e)
            {
                // The rest are painted on first use instead.
                log.Warning($"painting sprites ahead of use stopped: {e.Message}");
            }
        }, token);
    }

    /// <summary>The sprite's texture, or null (drawn as a plain rectangle) when the art has no such sprite.</summary>
    public Texture2D? Get(Sprite sprite, int density)
    {
        if (_textures.TryGetValue(sprite.Name, out var e) && e.Density >= density) return e.Texture;
        // Painted here if no worker has done it yet; repainted bigger if the window grew.
        var painted = _painted.TryRemove((sprite.Name, density), out var done) ? done : Paint(sprite, density, keep: false);
        if (e.Texture is { } old) Raylib_cs.Raylib.UnloadTexture(old);
        var texture = Upload(sprite, painted);
        _textures[sprite.Name] = new Entry(texture, density, texture is null ? Centre.Mixed : painted!.Centre);
        return texture;
    }

    /// <summary>
    /// Whether the sprite, as last uploaded, is wholly opaque inside its border (the whole picture
    /// when it has none), so an image of it at full opacity hides what is under that part. False
    /// before its first upload.
    /// </summary>
    public bool CentreOpaque(Sprite sprite) => _textures.TryGetValue(sprite.Name, out var e) && e.Centre != Centre.Mixed;

    /// <summary>Whether the sprite, as last uploaded, is opaque white inside its border.</summary>
    public bool CentreWhite(Sprite sprite) => _textures.TryGetValue(sprite.Name, out var e) && e.Centre == Centre.White;

    private bool IsReady(Sprite s, int density) =>
        (_textures.TryGetValue(s.Name, out var e) && e.Density >= density) || _painted.ContainsKey((s.Name, density));

    private Painted? Paint(Sprite sprite, int density, bool keep = true)
    {
        var raster = new SpriteRaster(sprite.NativeSize, Densities[density]);
        Painted? result = null;
        if (SpriteArt.TryPaint(sprite, raster))
        {
            var rgba = raster.ToPremultipliedRgba();
            var centre = CentreOf(rgba, raster.Width, raster.Height, sprite.Border * raster.PixelsPerUnit);
            var levels = MipChain.Build(rgba, raster.Width, raster.Height, out int count);
            result = new Painted(levels, raster.Width, raster.Height, count, centre);
        }
        if (keep) _painted.TryAdd((sprite.Name, density), result);
        return result;
    }

    /// <summary>What the texels inside the border (left, bottom, right, top, in texels), and one more all round, hold.</summary>
    internal static Centre CentreOf(byte[] rgba, int width, int height, System.Numerics.Vector4 border)
    {
        // One texel more on each side: filtering at the centre's edge reads the border's first texels too.
        int x0 = Math.Max(0, (int)MathF.Floor(border.X) - 1), x1 = Math.Min(width, (int)MathF.Ceiling(width - border.Z) + 1);
        // Rows run top first; the border's bottom is at the end.
        int y0 = Math.Max(0, (int)MathF.Floor(border.W) - 1), y1 = Math.Min(height, (int)MathF.Ceiling(height - border.Y) + 1);
        if (x1 <= x0 || y1 <= y0) return Centre.Mixed;
        bool white = true;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * width + x) * 4;
                if (rgba[i + 3] != 255) return Centre.Mixed;
                white &= rgba[i] == 255 && rgba[i + 1] == 255 && rgba[i + 2] == 255;
            }
        return white ? Centre.White : Centre.Opaque;
    }

    private unsafe Texture2D? Upload(Sprite sprite, Painted? painted)
    {
        if (painted is null)
        {
            _log.Warning($"no art for sprite '{sprite.Name}'; it draws as a plain rectangle");
            return null;
        }
        uint id;
        fixed (byte* levels = painted.Levels) id = Rlgl.LoadTexture(levels, painted.Width, painted.Height, PixelFormat.UncompressedR8G8B8A8, painted.LevelCount);
        if (id == 0)
        {
            _log.Warning($"sprite '{sprite.Name}' could not be uploaded; it draws as a plain rectangle");
            return null;
        }
        var texture = new Texture2D { Id = id, Width = painted.Width, Height = painted.Height, Mipmaps = painted.LevelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Bilinear within the nearest mipmap level: sprites are painted at twice their size on screen, so
        // that level is about one texel to a pixel; blending two levels would cost twice the lookups.
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        _stop?.Cancel();
        try { _background?.Wait(); }
        catch (AggregateException) { /* cancelled or failed painting: nothing left to free */ }
        foreach (var e in _textures.Values)
            if (e.Texture is { } tex) Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
        _painted.Clear();
    }
}
