namespace Device.Android;

public enum NativeCallKind
{
    Static,
    Instance,
    StaticField,
    Field,
    Constructor,

    /// <summary>A call from the native side into a managed listener object.</summary>
    Listener,
}

/// <summary>One call that crossed the interop, as the program made it (or, for a listener, as the native side made it).</summary>
/// <param name="ClassName">The class (for a listener: the interface) the call went to.</param>
/// <param name="Member">The method or field name; "&lt;init&gt;" for a constructor.</param>
public sealed record NativeCall(NativeCallKind Kind, string ClassName, string Member, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => $"{ClassName}.{Member}({string.Join(", ", Arguments.Select(Describe))})";

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        bool flag => flag ? "true" : "false",
        NativeObject handle => handle.ClassName,
        IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
