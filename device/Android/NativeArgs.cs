namespace Device.Android;

/// <summary>
/// The boxed arguments of one native call as a stand-in reads them. A missing argument or one of
/// the wrong type fails the call with the interop error, as a call whose signature matches no
/// native method does.
/// </summary>
public sealed class NativeArgs
{
    private readonly object?[] values;

    internal NativeArgs(string className, string member, object?[] values)
    {
        ClassName = className;
        Member = member;
        this.values = values;
    }

    public string ClassName { get; }

    public string Member { get; }

    public int Count => values.Length;

    public object? this[int index] => At(index);

    public string? String(int index) => As<string>(index, "String", nullable: true);

    public bool Bool(int index) => As<bool>(index, "boolean");

    public int Int(int index) => As<int>(index, "int");

    public long Long(int index) => As<long>(index, "long");

    public float Float(int index) => As<float>(index, "float");

    public double Double(int index) => As<double>(index, "double");

    /// <summary>The stand-in behind a native object argument, or null.</summary>
    public NativeStandIn? Object(int index) => At(index) switch
    {
        null => null,
        NativeObject handle => handle.Target,
        NativeStandIn target => target,
        var other => throw Mismatch(index, "Object", other),
    };

    public NativeListener? Listener(int index) => As<NativeListener>(index, "interface", nullable: true);

    /// <summary>Fails the call unless it has exactly <paramref name="count"/> arguments.</summary>
    public NativeArgs Expect(int count)
    {
        if (values.Length != count)
            throw new NativeInteropException(
                $"java.lang.NoSuchMethodError: no method {ClassName}.{Member} taking {values.Length} argument(s); it takes {count}.");
        return this;
    }

    private object? At(int index)
    {
        if (index < 0 || index >= values.Length)
            throw new NativeInteropException(
                $"java.lang.NoSuchMethodError: {ClassName}.{Member} needs an argument at position {index}, but was given {values.Length}.");
        return values[index];
    }

    private T As<T>(int index, string javaType, bool nullable = false)
    {
        var value = At(index);
        if (value is T typed)
            return typed;
        if (value is null && nullable)
            return default!;
        throw Mismatch(index, javaType, value);
    }

    private NativeInteropException Mismatch(int index, string javaType, object? value) =>
        new($"java.lang.NoSuchMethodError: {ClassName}.{Member} expects {javaType} at position {index}, got {value?.GetType().Name ?? "null"}.");
}
