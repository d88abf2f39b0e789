namespace Platform.Hosting;

/// <summary>Which hosts an option means something to.</summary>
public enum OptionScope
{
    Any,
    WindowOnly,
    HeadlessOnly,
}

/// <summary>
/// One command-line option: its name, the placeholder of its value (null for a switch), what it
/// does in the window and headless (null where it is not available), and how it changes the
/// parsed options. The factories that take one text are for options that do the same in both.
/// </summary>
public sealed record RunOption(string Name, string? ValueName, OptionScope Scope, string? Window, string? Headless,
    Func<RunOptions, string, RunOptions> Apply)
{
    /// <summary>An option of the engine's that does the same in the window and headless.</summary>
    public RunOption(string name, string valueName, OptionScope scope, string text, Func<RunOptions, string, RunOptions> apply)
        : this(name, valueName, scope, text, text, apply)
    {
    }

    public bool TakesValue => ValueName is not null;

    /// <summary>The name with its value placeholder, as the usage text shows it.</summary>
    public string Synopsis => ValueName is null ? Name : $"{Name} {ValueName}";

    public static RunOption Switch(string name, OptionScope scope, string? window, string? headless, Func<RunOptions, RunOptions> apply) =>
        new(name, null, scope, window, headless, (o, _) => apply(o));

    public static RunOption Switch(string name, OptionScope scope, string text, Func<RunOptions, RunOptions> apply) =>
        Switch(name, scope, text, text, apply);

    /// <summary>An option of the layer whose options record is <typeparamref name="T"/>: it changes only that record.</summary>
    public static RunOption For<T>(string name, string valueName, OptionScope scope, string? window, string? headless, Func<T, string, T> apply)
        where T : class, new() =>
        new(name, valueName, scope, window, headless, (o, v) => o.WithLayer<T>(layer => apply(layer, v)));

    public static RunOption For<T>(string name, string valueName, OptionScope scope, string text, Func<T, string, T> apply)
        where T : class, new() =>
        For(name, valueName, scope, text, text, apply);

    /// <summary>A switch of the layer whose options record is <typeparamref name="T"/>.</summary>
    public static RunOption SwitchFor<T>(string name, OptionScope scope, string? window, string? headless, Func<T, T> apply)
        where T : class, new() =>
        Switch(name, scope, window, headless, o => o.WithLayer(apply));
}
