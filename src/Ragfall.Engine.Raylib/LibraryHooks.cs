using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Routes what the window library would print or write on its own: its trace messages go to the
/// game's log at a fitting level, and the files it would save by itself (its built-in F12
/// capture into the working directory) are not written. The library takes plain function
/// pointers without a context argument, so the log they write to is held here, one per process
/// (the library allows one window per process anyway).
/// </summary>
internal static unsafe class LibraryHooks
{
    private static Log? s_log;
    private static string? s_skippedSave;
    private static int s_soundErrors;
    private static string? s_firstSoundError;
    private static bool s_soundHandlerSet;

    /// <summary>Library file saves that were skipped since <see cref="Install"/>.</summary>
    public static int SkippedSaves { get; private set; }

    public static void Install(Log log)
    {
        s_log = log;
        SkippedSaves = 0;
        s_skippedSave = null;
        // Its info lines are a page of start-up chatter per run; warnings and errors are what a log is for.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
        Raylib_cs.Raylib.SetSaveFileDataCallback(&OnSaveFile);
    }

    /// <summary>
    /// Catches the Linux sound library's error printing (a few dozen lines on stderr when the
    /// machine has no sound card) before the audio device is opened; <see cref="TakeSoundErrors"/>
    /// then tells how many there were. Does nothing where that library is not used or not found.
    /// </summary>
    public static void CatchSoundErrors()
    {
        if (s_soundHandlerSet || !OperatingSystem.IsLinux()) return;
        // The audio backend opens this same library by this name, so the handler applies to its calls.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; reading only its fixed arguments is safe on every ABI the library runs on.
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnSoundError);
        s_soundHandlerSet = true;
    }

    /// <summary>The sound library errors caught since the last call, and the first of them.</summary>
    public static (int Count, string? First) TakeSoundErrors()
    {
        int n = Interlocked.Exchange(ref s_soundErrors, 0);
        return (n, Interlocked.Exchange(ref s_firstSoundError, null));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            if (Interlocked.Increment(ref s_soundErrors) == 1)
                s_firstSoundError = $"{Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)}";
        }
        catch
        {
            // Nothing may unwind into the library.
        }
    }

    public static void Uninstall()
    {
        Raylib_cs.Raylib.SetTraceLogCallback(null);
        Raylib_cs.Raylib.SetSaveFileDataCallback(null);
        s_log = null;
    }

    /// <summary>The level a library message is logged at: its start-up chatter and known harmless warnings are debug.</summary>
    internal static LogLevel LevelFor(TraceLogLevel level, string message) => LevelFor(level, message, s_skippedSave);

    internal static LogLevel LevelFor(TraceLogLevel level, string message, string? skippedSave) => level switch
    {
        >= TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning when IsHarmless(message, skippedSave) => LogLevel.Debug,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Debug,
    };

    private static bool IsHarmless(string message, string? skippedSave) =>
        // Glyph boxes a pixel taller than the size asked for: the text still draws right.
        (message.StartsWith("FONT: Character", StringComparison.Ordinal) && message.Contains("bigger than expected", StringComparison.Ordinal))
        // No sound card: the audio device reports the silent fallback itself.
        || message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)
        // The library complaining about a save this class skipped on purpose (its own F12 capture).
        || (skippedSave is { } skipped && message.Contains($"[{skipped}]", StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = s_log;
            if (log is null) return;
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            log.Write(LevelFor((TraceLogLevel)level, message), "window library: " + message);
        }
        catch
        {
            // An exception must never unwind into the native caller.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool OnSaveFile(sbyte* fileName, void* data, int size)
    {
        try
        {
            SkippedSaves++;
            s_skippedSave = Marshal.PtrToStringUTF8((nint)fileName);
            s_log?.Debug($"window library: skipped its own save of {s_skippedSave}");
        }
        catch
        {
            // As above: nothing may unwind into the library.
        }
        return false;
    }
}
