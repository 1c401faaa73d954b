using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// Text drawn in its element's rect with the game's rounded typeface. Sizes are canvas units.
/// Long text either wraps at word breaks or, with <see cref="BestFit"/>, shrinks down to
/// <see cref="MinFontSize"/> until it fits; otherwise it runs past the rect.
/// </summary>
public sealed class Label : Graphic
{
    public const string DefaultFont = "Comfortaa-Bold";

    private string _text = "";
    private float _fontSize = 36f;
    private float _minFontSize = 10f;
    private readonly char[] _numberChars = new char[32];
    private int _numberLength = -1; // set while the text is a number not yet turned into a string

    public Label() => RaycastTarget = false;

    public string Text
    {
        get
        {
            // A number becomes a string only when something reads the text (a drawn frame), never when set.
            if (_numberLength >= 0)
            {
                _text = new string(_numberChars, 0, _numberLength);
                _numberLength = -1;
            }
            return _text;
        }
        set
        {
            var text = value ?? "";
            if (_numberLength < 0 && text == _text) return;
            _numberLength = -1;
            _text = text;
            TextVersion++;
        }
    }

    /// <summary>The text's characters, without making a string for a number set by <see cref="SetNumber"/>.</summary>
    public ReadOnlySpan<char> TextSpan => _numberLength >= 0 ? _numberChars.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>Grows whenever the text changes, so a painter can keep its layout until it does.</summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// Shows a number (a score, a coin count) in a .NET numeric format such as "n0", without making
    /// garbage each time it changes: the characters are kept in the label until the text is read.
    /// </summary>
    public void SetNumber(long value, string format = "n0", IFormatProvider? provider = null)
    {
        Span<char> scratch = stackalloc char[32];
        if (!value.TryFormat(scratch, out int length, format, provider ?? System.Globalization.CultureInfo.InvariantCulture))
            throw new FormatException($"the number format \"{format}\" makes more than 32 characters");
        if (TextSpan.SequenceEqual(scratch[..length])) return;
        scratch[..length].CopyTo(_numberChars);
        _numberLength = length;
        TextVersion++;
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a font size is positive");
            _fontSize = value;
        }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>The typeface's name; fonts are looked up by it in the assets' font folder.</summary>
    public string Font { get; set; } = DefaultFont;

    /// <summary>Breaks lines between words to stay inside the rect's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the text (never below <see cref="MinFontSize"/>) until it fits the rect.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize
    {
        get => _minFontSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a font size is positive");
            _minFontSize = value;
        }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    public Color OutlineColor { get; set; } = Color.FromHex("#2B2D42");

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.25f);

    /// <summary>The shadow's offset in canvas units (y up, so a drop shadow is negative y).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);
}
