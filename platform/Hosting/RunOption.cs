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
/// does in the window and headless, and how it changes the parsed options.
/// </summary>
public sealed record RunOption(string Name, string? ValueName, OptionScope Scope, string? Window, string? Headless,
    Func<RunOptions, string, RunOptions> Apply)
{
    public bool TakesValue => ValueName is not null;

    /// <summary>The name with its value placeholder, as the usage text shows it.</summary>
    public string Synopsis => ValueName is null ? Name : $"{Name} {ValueName}";

    public static RunOption Switch(string name, OptionScope scope, string? window, string? headless, Func<RunOptions, RunOptions> apply) =>
        new(name, null, scope, window, headless, (o, _) => apply(o));
}
