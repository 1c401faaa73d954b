using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// What the window host itself draws over the game: the frame-time readout (F3) and short
/// notices such as where a screenshot went. Drawn last, in window pixels, scaled with the
/// window's height so it reads the same at any size.
/// </summary>
internal sealed class HostOverlay
{
    private const double RefreshSeconds = 0.25;
    private const double NoticeSeconds = 3.0;
    private const double NoticeFadeSeconds = 0.6;

    private static readonly RlColor PanelColor = new(43, 45, 66, 200);
    private static readonly RlColor PillColor = new(46, 194, 126, 255);
    private static readonly RlColor PillFailColor = new(255, 90, 95, 255);
    private static readonly RlColor ShadowColor = new(0, 0, 0, 64);

    private readonly UiFonts _fonts;
    private readonly char[] _chars = new char[160];
    private readonly byte[] _statsText = new byte[480];
    private byte[] _noticeText = [0];
    private double _nextRefresh = double.NegativeInfinity;
    private double _noticeShownAt = double.NegativeInfinity;
    private bool _noticeFailed;

    public HostOverlay(UiFonts fonts)
    {
        _fonts = fonts;
        _statsText[0] = 0;
    }

    public bool ShowStats { get; set; }

    /// <summary>The notice on screen now, or null; for tests and the log.</summary>
    public string? Notice { get; private set; }

    public void ShowNotice(string text, bool failed, double now)
    {
        Notice = text;
        _noticeFailed = failed;
        _noticeShownAt = now;
        _noticeText = Encoding.UTF8.GetBytes(text + "\0");
    }

    /// <summary>Draws into the current frame; <paramref name="now"/> is real seconds.</summary>
    public void Draw(FrameStats stats, double now, int width, int height)
    {
        float k = height / 960f;
        if (ShowStats) DrawStats(stats, now, k);
        if (Notice is not null)
        {
            double age = now - _noticeShownAt;
            if (age > NoticeSeconds) Notice = null;
            else DrawNotice(age, width, height, k);
        }
    }

    private unsafe void DrawStats(FrameStats stats, double now, float k)
    {
        if (now >= _nextRefresh)
        {
            // A few refreshes a second keep the figures readable and cost nothing per frame.
            _nextRefresh = now + RefreshSeconds;
            int n = stats.Format(_chars);
            int bytes = Encoding.UTF8.GetBytes(_chars.AsSpan(0, n), _statsText);
            _statsText[bytes] = 0;
        }
        float px = 16f * k;
        var font = _fonts.Get(Label.DefaultFont, px);
        Vector2 size;
        fixed (byte* p = _statsText) size = MeasureTextEx(font, (sbyte*)p, px, 0);
        float pad = 8f * k;
        var box = new Rectangle(6f * k, 6f * k, size.X + pad * 2, size.Y + pad * 2);
        DrawRectangleRounded(box, 0.25f, 6, PanelColor);
        fixed (byte* p = _statsText) DrawTextEx(font, (sbyte*)p, new Vector2(box.X + pad, box.Y + pad), px, 0, RlColor.White);
    }

    private unsafe void DrawNotice(double age, int width, int height, float k)
    {
        float fade = age > NoticeSeconds - NoticeFadeSeconds ? (float)((NoticeSeconds - age) / NoticeFadeSeconds) : 1f;
        // It rises a little as it appears, as the game's own notices do.
        float rise = (float)Math.Min(age / 0.25, 1.0);
        float px = 20f * k;
        var font = _fonts.Get(Label.DefaultFont, px);
        Vector2 size;
        fixed (byte* p = _noticeText) size = MeasureTextEx(font, (sbyte*)p, px, 0);
        float padX = 18f * k, padY = 10f * k;
        float w = MathF.Min(size.X + padX * 2, width - 12f * k);
        float h = size.Y + padY * 2;
        float y = height * 0.2f + (1f - rise) * 20f * k;
        var pill = new Rectangle((width - w) * 0.5f, y, w, h);
        var fill = _noticeFailed ? PillFailColor : PillColor;
        DrawRectangleRounded(new Rectangle(pill.X, pill.Y + 4f * k, pill.Width, pill.Height), 1f, 10, Fade(ShadowColor, fade));
        DrawRectangleRounded(pill, 1f, 10, Fade(fill, fade));
        fixed (byte* p = _noticeText) DrawTextEx(font, (sbyte*)p, new Vector2(pill.X + (w - size.X) * 0.5f, pill.Y + padY), px, 0, Fade(RlColor.White, fade));
    }
}
