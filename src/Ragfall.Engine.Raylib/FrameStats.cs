namespace Ragfall.Engine.Raylib;

/// <summary>
/// Per-frame timings of the window loop: the whole frame, the game's logic, the drawing, and the
/// draw calls. Keeps a short window for the on-screen readout and, when asked to, every frame's
/// time for a summary at the end. Recording allocates nothing once constructed.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames averaged for the readout: a quarter of a second at 60 Hz jitters too much, two seconds lags.</summary>
    public const int WindowFrames = 60;

    private readonly double[] _frame = new double[WindowFrames];
    private readonly double[] _logic = new double[WindowFrames];
    private readonly double[] _draw = new double[WindowFrames];
    private readonly int[] _calls = new int[WindowFrames];
    private readonly double[]? _all;
    private int _next;
    private int _filled;

    /// <param name="keepAll">How many frame times to keep for <see cref="Median"/> and <see cref="Percentile"/>; 0 keeps none.</param>
    public FrameStats(int keepAll = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keepAll);
        if (keepAll > 0) _all = new double[keepAll];
    }

    /// <summary>Frames recorded so far.</summary>
    public int Count { get; private set; }

    /// <summary>Frame times kept for the summary (at most the capacity given at construction).</summary>
    public int KeptCount => _all is null ? 0 : Math.Min(Count, _all.Length);

    public void Record(double frameMs, double logicMs, double drawMs, int drawCalls)
    {
        _frame[_next] = frameMs;
        _logic[_next] = logicMs;
        _draw[_next] = drawMs;
        _calls[_next] = drawCalls;
        _next = (_next + 1) % WindowFrames;
        if (_filled < WindowFrames) _filled++;
        if (_all is not null && Count < _all.Length) _all[Count] = frameMs;
        Count++;
    }

    public double AverageFrameMs => Average(_frame);
    public double AverageLogicMs => Average(_logic);
    public double AverageDrawMs => Average(_draw);

    /// <summary>Draw calls of the latest frame.</summary>
    public int LastDrawCalls => _filled == 0 ? 0 : _calls[(_next + WindowFrames - 1) % WindowFrames];

    public double Median() => Percentile(50);

    /// <summary>The kept frame time below which <paramref name="percent"/> of frames fall (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_all is null) throw new InvalidOperationException("frame times are not being kept");
        if (percent is < 0 or > 100) throw new ArgumentOutOfRangeException(nameof(percent), percent, "a percentile is 0 to 100");
        int n = KeptCount;
        if (n == 0) return 0;
        // Called once at the end of a run, so sorting a copy is fine.
        var sorted = _all.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }

    /// <summary>The one-line summary a script can compare between runs.</summary>
    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frames={KeptCount} median_ms={Median():F3} p90_ms={Percentile(90):F3}");

    /// <summary>Writes the readout's text (one line per figure) into <paramref name="into"/> and returns its length.</summary>
    public int Format(Span<char> into)
    {
        int n = 0;
        n += Line(into[n..], "frame ", AverageFrameMs, " ms");
        n += Line(into[n..], "logic ", AverageLogicMs, " ms");
        n += Line(into[n..], "draw  ", AverageDrawMs, " ms");
        n += Copy(into[n..], "calls ");
        LastDrawCalls.TryFormat(into[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        return n + w;
    }

    private static int Line(Span<char> into, string label, double ms, string unit)
    {
        int n = Copy(into, label);
        ms.TryFormat(into[n..], out int w, "F2", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        n += Copy(into[n..], unit);
        into[n++] = '\n';
        return n;
    }

    private static int Copy(Span<char> into, string s)
    {
        s.AsSpan().CopyTo(into);
        return s.Length;
    }

    private double Average(double[] values)
    {
        if (_filled == 0) return 0;
        double sum = 0;
        for (int i = 0; i < _filled; i++) sum += values[i];
        return sum / _filled;
    }
}
