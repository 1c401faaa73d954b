using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// The label typefaces, each at a few pixel sizes with smooth filtering, each size loaded the
/// first time text needs it; text is drawn from the smallest size at least as large as needed,
/// so it is scaled down a little at most. A missing font file falls back to the built-in font,
/// once logged. The glyph atlas gets its mipmaps on the CPU (see <see cref="MipChain"/>).
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    internal static readonly int[] Sizes = { 24, 40, 64, 96 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string _folder;
    private readonly Log _log;
    // Per name: the file's path (null when it cannot be used) and the sizes loaded so far.
    private readonly Dictionary<string, (string? Path, Font?[] Sizes)> _fonts = new(StringComparer.Ordinal);

    public UiFonts(string assetsFolder, Log log)
    {
        _folder = Path.Combine(assetsFolder, "fonts");
        _log = log;
    }

    /// <summary>The named font at the smallest size at least as large as <paramref name="pixelSize"/> (or its largest).</summary>
    public Font Get(string name, float pixelSize)
    {
        if (!_fonts.TryGetValue(name, out var set))
        {
            set = (Find(name), new Font?[Sizes.Length]);
            _fonts[name] = set;
        }
        if (set.Path is null) return Rl.GetFontDefault();
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f) { index = i; break; }
        if (set.Sizes[index] is { } loaded) return loaded;
        var font = Load(set.Path, Sizes[index]);
        if (font is null)
        {
            _fonts[name] = (null, set.Sizes);
            return Rl.GetFontDefault();
        }
        set.Sizes[index] = font;
        return font.Value;
    }

    // As the library loads a font file, but with the atlas's mipmaps made here rather than by the GL.
    private Font? Load(string path, int size)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"font file {path} cannot be read ({e.Message}); using the built-in font");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
            glyphs = Rl.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            _log.Error($"font file {path} is not a font the game can read; using the built-in font");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        try
        {
            int channels = atlas.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            uint id = 0;
            int levels = 1;
            if (channels > 0 && atlas.Data is not null)
            {
                var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, out levels, channels);
                fixed (byte* pixels = chain) id = Rlgl.LoadTexture(pixels, atlas.Width, atlas.Height, atlas.Format, levels);
            }
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format },
            };
            if (id == 0)
            {
                Rl.UnloadFont(font);
                _log.Error($"font {path} at {size} px could not be uploaded; using the built-in font");
                return null;
            }
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return font;
        }
        finally { Rl.UnloadImage(atlas); }
    }

    // The space the library leaves around each glyph in its atlas, so filtering never reaches a neighbour.
    private const int GlyphPadding = 4;

    /// <summary>The font file for a name, or null (logged) when there is none to use.</summary>
    private string? Find(string name)
    {
        // Only plain names: a label's font must not reach outside the font folder.
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            _log.Error($"'{name}' is not a font name; using the built-in font");
            return null;
        }
        var path = Path.Combine(_folder, name + ".ttf");
        if (!File.Exists(path))
        {
            _log.Error($"font file {path} is missing; using the built-in font");
            return null;
        }
        return path;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var set in _fonts.Values)
            foreach (var f in set.Sizes)
                if (f is { } font) Rl.UnloadFont(font);
        _fonts.Clear();
    }
}
