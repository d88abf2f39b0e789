namespace Ambrel;

/// <summary>Severity of a message; filters are masks tested with a bitwise AND.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
