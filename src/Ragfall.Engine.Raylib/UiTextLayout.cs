using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// A label's text broken into lines at one pixel size, with each line's width and UTF-8 bytes,
/// kept until the text, size, box or options change so a steady label costs no measuring or
/// allocation per frame.
/// </summary>
internal sealed class UiTextLayout
{
    private string _text = "";
    private int _textVersion = -1;
    private float _requestedPx = -1, _boxWidth = -1, _boxHeight = -1, _minPx;
    private bool _wrap, _bestFit;
    private Font _font;
    private readonly List<byte[]> _lines = new();
    private readonly List<float> _widths = new();

    /// <summary>Goes up each time the lines are laid out again, so what was drawn from them can tell it is out of date.</summary>
    public int Version { get; private set; }

    public float PixelSize { get; private set; }
    public float LineHeight { get; private set; }
    public Font Font => _font;
    public int LineCount => _lines.Count;
    public byte[] Line(int i) => _lines[i];
    public float Width(int i) => _widths[i];
    public float BlockHeight => _lines.Count == 0 ? 0 : PixelSize + (_lines.Count - 1) * LineHeight;

    public void Update(Label label, float px, float minPx, Vector2 box, UiFonts fonts)
    {
        // The text's version, not the text: reading a number label's text makes its string.
        if (label.TextVersion == _textVersion && px == _requestedPx && box.X == _boxWidth && box.Y == _boxHeight
            && label.Wrap == _wrap && label.BestFit == _bestFit && minPx == _minPx) return;
        _textVersion = label.TextVersion;
        _text = label.Text;
        _requestedPx = px;
        _minPx = minPx;
        _boxWidth = box.X;
        _boxHeight = box.Y;
        _wrap = label.Wrap;
        _bestFit = label.BestFit;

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

    private bool Fits(Vector2 box)
    {
        for (int i = 0; i < _widths.Count; i++)
            if (_widths[i] > box.X + 0.5f) return false;
        return PixelSize + (_lines.Count - 1) * LineHeight <= box.Y + 0.5f;
    }

    private void Break(Label label, float px, float maxWidth)
    {
        PixelSize = px;
        LineHeight = px * label.LineSpacing;
        _lines.Clear();
        _widths.Clear();
        foreach (var paragraph in _text.Split('\n'))
        {
            if (!_wrap) { Add(paragraph, px); continue; }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(attempt, px) > maxWidth)
                {
                    Add(line.ToString(), px);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(attempt);
                }
            }
            Add(line.ToString(), px);
        }
    }

    private void Add(string line, float px)
    {
        _lines.Add(Encoding.UTF8.GetBytes(line + "\0"));
        _widths.Add(Measure(line, px));
    }

    private float Measure(string s, float px) => s.Length == 0 ? 0 : Rl.MeasureTextEx(_font, s, px, 0).X;
}
