namespace Platform.Io;

/// <summary>How one piece of I/O ended: a value, an error, or no answer before its timeout.</summary>
public readonly record struct IoOutcome<T>(T? Value, Exception? Error, bool TimedOut)
{
    public bool Succeeded => Error is null && !TimedOut;
}
