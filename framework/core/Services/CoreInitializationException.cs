namespace Ambrel;

/// <summary>A configuration error that stops the framework's start before any service runs.</summary>
public sealed class CoreInitializationException(string message, Exception? inner = null) : Exception(message, inner);
