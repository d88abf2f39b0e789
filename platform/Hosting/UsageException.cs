namespace Platform.Hosting;

/// <summary>
/// The run cannot go ahead as its command line or environment asks (a bad option, an unusable
/// data directory, no display). The message is one line for the user; the process exits with 2.
/// </summary>
public sealed class UsageException(string message, Exception? inner = null) : Exception(message, inner);
