namespace Ragfall.Services;

/// <summary>
/// Splits a stream into lines of bytes without ever holding more than the limit of one line: a
/// longer line is kept only up to the limit and marked, so garbage without newlines cannot fill memory.
/// </summary>
internal sealed class LineReader
{
    private readonly Stream _stream;
    private readonly int _maxLine;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly byte[] _line;
    private int _start;
    private int _end;
    private long _number;
    private bool _eof;

    public LineReader(Stream stream, int maxLineBytes)
    {
        _stream = stream;
        _maxLine = maxLineBytes;
        _line = new byte[maxLineBytes];
    }

    public readonly record struct Line(long Number, ReadOnlyMemory<byte> Bytes, bool TooLong, bool Unterminated);

    /// <summary>The next line without its newline; null at the end of the stream.</summary>
    public Line? Next()
    {
        int length = 0;
        bool tooLong = false;
        while (true)
        {
            if (_start == _end)
            {
                if (_eof) break;
                _start = 0;
                _end = _stream.Read(_buffer, 0, _buffer.Length);
                if (_end == 0)
                {
                    _eof = true;
                    break;
                }
            }
            int newline = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            int stop = newline < 0 ? _end : newline;
            int take = Math.Min(stop - _start, _maxLine - length);
            if (take < stop - _start) tooLong = true;
            Array.Copy(_buffer, _start, _line, length, take);
            length += take;
            if (newline >= 0)
            {
                _start = newline + 1;
                return new Line(++_number, _line.AsMemory(0, length), tooLong, Unterminated: false);
            }
            _start = _end;
        }
        if (length == 0 && !tooLong) return null;
        return new Line(++_number, _line.AsMemory(0, length), tooLong, Unterminated: true);
    }
}
