namespace Ambrel;

/// <summary>
/// Separates a logging call's own arguments from the caller information the compiler fills in
/// after it. Nothing converts to it, so an extra argument of a call (a text, a number) can never
/// slip into the file, line or member slots: the call then fails to compile or picks an overload
/// with more arguments. Callers never pass it.
/// </summary>
public readonly struct LogSite
{
}
