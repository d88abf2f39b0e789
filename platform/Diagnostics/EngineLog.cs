using Platform.Core;

namespace Platform.Diagnostics;

/// <summary>
/// The engine's log: once a file is attached, every line goes to the log file of the persistent
/// data directory; the console (the error stream, never standard output, which carries only what a
/// run reports) gets the lines from <see cref="ConsoleLevel"/> up, an exception's stack trace
/// left in the file. The static members write to the log of the run entered on the calling flow
/// (<see cref="Current"/>), so components need no reference to it.
/// </summary>
/// <remarks>
/// Thread-safe: worker threads may log; lines are written whole, in call order. Outside a run the
/// static members write every line to the error stream, the only place it can go: it is neither
/// lost nor put in some run's log.
/// </remarks>
public sealed class EngineLog : IDisposable
{
    private static readonly object OutsideRunGate = new();
    private readonly object gate = new();
    private TextWriter? file;

    /// <summary>The log of the run entered on the calling flow; null outside a run.</summary>
    public static EngineLog? Current => Engine.Current?.Log;

    /// <summary>Where console lines go; tests point it at a buffer or at <see cref="TextWriter.Null"/>.</summary>
    public TextWriter Console { get; set; } = System.Console.Error;

    /// <summary>The least severe level the console gets; the file gets every level.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Raised after a line is written, on the logging thread.</summary>
    public event Action<LogLevel, string, object?>? MessageLogged;

    public string? FilePath { get; private set; }

    /// <summary>Starts (replacing) the log file at <paramref name="path"/>.</summary>
    public void AttachFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void Write(LogLevel level, string message, object? context = null)
    {
        var line = Format(level, message, context);
        lock (gate)
        {
            if (level >= ConsoleLevel)
                Console.WriteLine(file is null ? line : WithoutStackTrace(line, FilePath!));
            file?.WriteLine(line);
        }
        MessageLogged?.Invoke(level, message, context);
    }

    /// <summary>
    /// An entry that carries an exception's stack trace, as one console line: the text before the
    /// trace (the exception's type and message, inner ones included) and where the whole entry is.
    /// </summary>
    internal static string WithoutStackTrace(string entry, string filePath)
    {
        var lines = entry.Split('\n');
        var trace = Array.FindIndex(lines, IsStackTraceLine);
        if (trace < 0)
            return entry;
        var head = string.Join(' ', lines[..trace].Select(l => l.Trim()).Where(l => l.Length > 0));
        return $"{head} (stack trace in {filePath})";
    }

    private static bool IsStackTraceLine(string line)
    {
        var trimmed = line.TrimStart();
        return trimmed.Length < line.Length && (trimmed.StartsWith("at ", StringComparison.Ordinal) || trimmed.StartsWith("--- End of", StringComparison.Ordinal));
    }

    /// <summary>Writes to the log of the current run, or to the error stream outside a run.</summary>
    public static void WriteCurrent(LogLevel level, string message, object? context = null)
    {
        if (Current is { } log)
        {
            log.Write(level, message, context);
            return;
        }
        lock (OutsideRunGate)
            System.Console.Error.WriteLine(Format(level, message, context));
    }

    public static void Info(string message, object? context = null) => WriteCurrent(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => WriteCurrent(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => WriteCurrent(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        WriteCurrent(LogLevel.Error, exception.ToString(), context);

    private static string Format(LogLevel level, string message, object? context)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        return context is null ? prefix + message : $"{prefix}{message} ({context})";
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
