using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// A label's text broken into lines at one pixel size, with each line's width and UTF-8 bytes,
/// kept until the text, size, box or options change so a steady label costs no measuring or
/// allocation per frame. Laying out again reuses the text and line buffers, so a score that
/// changes on every impact makes no garbage either (once the buffers are long enough).
/// </summary>
internal sealed class UiTextLayout
{
    private char[] _text = new char[32];
    private int _textLength;
    private int _textVersion = -1;
    private float _requestedPx = -1, _boxWidth = -1, _boxHeight = -1, _minPx;
    private bool _wrap, _bestFit;
    private string _fontName = "";
    private float _lineSpacing;
    private Font _font;
    // Each line's bytes end with a zero, as the drawing calls read them; a buffer may be longer than its line.
    private readonly List<byte[]> _lines = new();
    private int _lineCount;
    private readonly List<float> _widths = new();
    // Where a candidate line is measured while wrapping.
    private byte[] _scratch = new byte[64];

    /// <summary>Goes up each time the lines are laid out again, so what was drawn from them can tell it is out of date.</summary>
    public int Version { get; private set; }

    public float PixelSize { get; private set; }
    public float LineHeight { get; private set; }
    public Font Font => _font;
    public int LineCount => _lineCount;

    /// <summary>Line <paramref name="i"/> as UTF-8, ended by a zero byte; the array may run on past it.</summary>
    public byte[] Line(int i) => _lines[i];

    public float Width(int i) => _widths[i];
    public float BlockHeight => _lineCount == 0 ? 0 : PixelSize + (_lineCount - 1) * LineHeight;

    private ReadOnlySpan<char> Text => _text.AsSpan(0, _textLength);

    public void Update(Label label, float px, float minPx, Vector2 box, UiFonts fonts)
    {
        // The text's version, not the text: reading a number label's text makes its string.
        if (label.TextVersion == _textVersion && px == _requestedPx && box.X == _boxWidth && box.Y == _boxHeight
            && label.Wrap == _wrap && label.BestFit == _bestFit && minPx == _minPx) return;
        _textVersion = label.TextVersion;
        var text = label.TextSpan;
        if (text.Length > _text.Length) _text = new char[Math.Max(text.Length, _text.Length * 2)];
        text.CopyTo(_text);
        _textLength = text.Length;
        _requestedPx = px;
        _minPx = minPx;
        _boxWidth = box.X;
        _boxHeight = box.Y;
        _wrap = label.Wrap;
        _bestFit = label.BestFit;
        _fontName = label.Font;
        _lineSpacing = label.LineSpacing;

        float size = px;
        while (true)
        {
            _font = fonts.Get(label.Font, size);
            Break(label, size, box.X);
            if (!_bestFit || size <= minPx || Fits(box)) break;
            size = MathF.Max(minPx, size * 0.92f);
        }
        PixelSize = size;
        LineHeight = size * label.LineSpacing;
        Version++;
    }

    /// <summary>
    /// Whether these lines are what <paramref name="label"/> would be laid out into at this size, in
    /// this box: the same words, typeface and options. A label of a freshly loaded scene then takes
    /// over the lines (and the texture drawn from them) of the one it replaces.
    /// </summary>
    public bool Fits(Label label, float px, float minPx, Vector2 box) =>
        _textVersion >= 0 && px == _requestedPx && minPx == _minPx && box.X == _boxWidth && box.Y == _boxHeight
        && label.Wrap == _wrap && label.BestFit == _bestFit && label.LineSpacing == _lineSpacing
        && string.Equals(label.Font, _fontName, StringComparison.Ordinal) && label.TextSpan.SequenceEqual(Text);

    /// <summary>Makes these lines <paramref name="label"/>'s, which <see cref="Fits(Label, float, float, Vector2)"/> found the same; nothing is laid out again.</summary>
    public void Adopt(Label label) => _textVersion = label.TextVersion;

    private bool Fits(Vector2 box)
    {
        for (int i = 0; i < _widths.Count; i++)
            if (_widths[i] > box.X + 0.5f) return false;
        return PixelSize + (_lineCount - 1) * LineHeight <= box.Y + 0.5f;
    }

    private void Break(Label label, float px, float maxWidth)
    {
        PixelSize = px;
        LineHeight = px * label.LineSpacing;
        _lineCount = 0;
        _widths.Clear();
        var text = Text;
        while (true)
        {
            int end = text.IndexOf('\n');
            var paragraph = end < 0 ? text : text[..end];
            if (_wrap) Wrap(paragraph, px, maxWidth);
            else Add(paragraph, px);
            if (end < 0) break;
            text = text[(end + 1)..];
        }
    }

    /// <summary>Fills lines word by word; a word that would take a line past the width starts the next one.</summary>
    private void Wrap(ReadOnlySpan<char> paragraph, float px, float maxWidth)
    {
        // The line so far is paragraph[lineStart..lineEnd]; the words after it are one space apart.
        int lineStart = 0, lineEnd = 0, wordStart = 0;
        while (true)
        {
            int space = paragraph[wordStart..].IndexOf(' ');
            int wordEnd = space < 0 ? paragraph.Length : wordStart + space;
            bool empty = lineEnd == lineStart;
            int attemptStart = empty ? wordStart : lineStart;
            if (!empty && Measure(paragraph[attemptStart..wordEnd], px) > maxWidth)
            {
                Add(paragraph[lineStart..lineEnd], px);
                lineStart = wordStart;
            }
            else
            {
                lineStart = attemptStart;
            }
            lineEnd = wordEnd;
            if (space < 0) break;
            wordStart = wordEnd + 1;
        }
        Add(paragraph[lineStart..lineEnd], px);
    }

    private void Add(ReadOnlySpan<char> line, float px)
    {
        int count = Encoding.UTF8.GetByteCount(line);
        if (_lineCount == _lines.Count) _lines.Add(new byte[Math.Max(32, count + 1)]);
        else if (_lines[_lineCount].Length < count + 1) _lines[_lineCount] = new byte[Math.Max(count + 1, _lines[_lineCount].Length * 2)];
        var bytes = _lines[_lineCount];
        Encoding.UTF8.GetBytes(line, bytes);
        bytes[count] = 0;
        _lineCount++;
        _widths.Add(count == 0 ? 0 : MeasureBytes(bytes, px));
    }

    private float Measure(ReadOnlySpan<char> s, float px)
    {
        if (s.IsEmpty) return 0;
        int count = Encoding.UTF8.GetByteCount(s);
        if (_scratch.Length < count + 1) _scratch = new byte[Math.Max(count + 1, _scratch.Length * 2)];
        Encoding.UTF8.GetBytes(s, _scratch);
        _scratch[count] = 0;
        return MeasureBytes(_scratch, px);
    }

    private unsafe float MeasureBytes(byte[] zeroEnded, float px)
    {
        fixed (byte* p = zeroEnded) return Rl.MeasureTextEx(_font, (sbyte*)p, px, 0).X;
    }
}
