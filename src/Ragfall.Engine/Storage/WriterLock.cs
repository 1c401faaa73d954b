namespace Ragfall.Engine;

/// <summary>
/// The data folder's single-writer lock: a file beside the store, held open exclusively for as
/// long as the store saves. The system drops the lock when the process ends, however it ends, so
/// a crash never leaves a stale lock behind. The file itself stays: removing it would let two
/// copies lock two different files.
/// </summary>
internal sealed class WriterLock : IDisposable
{
    public const string Suffix = ".lock";

    // What "somebody else holds it" looks like: EWOULDBLOCK on Linux and macOS, a sharing or lock
    // violation on Windows.
    private static readonly int[] HeldCodes = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];
    private const int ReadOnlyFileSystem = 30;

    private readonly FileStream _file;

    private WriterLock(FileStream file) => _file = file;

    public enum Outcome
    {
        Taken,
        HeldElsewhere,
        NotWritable,
        Failed,
    }

    public static WriterLock? Take(string path, out Outcome outcome, out string? detail)
    {
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            outcome = Outcome.Taken;
            detail = null;
            return new WriterLock(file);
        }
        catch (UnauthorizedAccessException e)
        {
            (outcome, detail) = (Outcome.NotWritable, Log.Escape(e.Message, 300));
        }
        catch (IOException e) when (Array.IndexOf(HeldCodes, e.HResult) >= 0)
        {
            (outcome, detail) = (Outcome.HeldElsewhere, Log.Escape(e.Message, 300));
        }
        catch (IOException e) when (e.HResult == ReadOnlyFileSystem)
        {
            (outcome, detail) = (Outcome.NotWritable, Log.Escape(e.Message, 300));
        }
        catch (IOException e)
        {
            (outcome, detail) = (Outcome.Failed, Log.Escape(e.Message, 300));
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}
