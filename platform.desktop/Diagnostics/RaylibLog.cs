using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop.Diagnostics;

/// <summary>
/// Sends raylib's own messages to the engine's log instead of standard output, which carries only
/// what a run reports: its warnings and errors reach the error stream as the log's do, and (with
/// --verbose) the rest goes there and to game.log. While <see cref="Quiet"/> is in force, its
/// warnings go to game.log only, for a step whose failure the caller reports in a line of its own.
/// </summary>
/// <remarks>raylib keeps one callback for the process; the latest log installed receives its messages.</remarks>
public static unsafe class RaylibLog
{
    private static EngineLog? target;
    private static int quiet;

    /// <summary>From now on raylib writes to <paramref name="log"/> (null: the current run's): from warnings up, or everything with <paramref name="everything"/>.</summary>
    /// <remarks>raylib's information lines (every texture and shader it loads) are many: they are asked for only with --verbose.</remarks>
    public static void Install(EngineLog? log, bool everything)
    {
        target = log;
        Raylib.SetTraceLogLevel(everything ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Receive);
    }

    /// <summary>Until disposed, raylib's warnings are written as information.</summary>
    public static QuietScope Quiet()
    {
        Interlocked.Increment(ref quiet);
        return new QuietScope();
    }

    /// <summary>The log level a raylib message is written at.</summary>
    private static LogLevel LevelOf(TraceLogLevel level, bool quieted) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning when !quieted => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var levelOf = LevelOf((TraceLogLevel)level, Volatile.Read(ref quiet) > 0);
            if (target is { } log)
                log.Write(levelOf, $"raylib: {message}");
            else
                EngineLog.WriteCurrent(levelOf, $"raylib: {message}");
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code; a message that cannot be read is dropped.
        }
    }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref quiet);
    }
}
