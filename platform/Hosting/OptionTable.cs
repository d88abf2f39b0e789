using System.Text;

namespace Platform.Hosting;

/// <summary>
/// The command line's options, joined from the tables of the layers that own them: the engine's
/// <see cref="RunOptions.Rows"/> first, then each layer's in the order the composition root names
/// them, which is also the order --help lists them in. A layer keeps its values in a record of its
/// own inside <see cref="RunOptions"/> (see <see cref="RunOption.For{T}"/>).
/// </summary>
public sealed class OptionTable
{
    /// <summary>The engine's options alone, for hosts and tests that run no other layer.</summary>
    public static OptionTable Engine { get; } = new(RunOptions.Rows);

    /// <exception cref="ArgumentException">Two layers name the same option.</exception>
    public OptionTable(params IReadOnlyList<RunOption>[] parts)
    {
        Rows = [.. parts.SelectMany(part => part)];
        if (Rows.GroupBy(o => o.Name).FirstOrDefault(names => names.Count() > 1) is { } twice)
            throw new ArgumentException($"the option {twice.Key} is in two tables", nameof(parts));
        Usage = BuildUsage(Rows);
    }

    public IReadOnlyList<RunOption> Rows { get; }

    /// <summary>The text --help prints.</summary>
    public string Usage { get; }

    /// <summary>Reads the command line; a misuse throws <see cref="UsageException"/> with a one-line text.</summary>
    public RunOptions Parse(IReadOnlyList<string> args)
    {
        // Help wins over everything else on the line, so a user who is lost always gets it.
        if (args.Any(a => a is "--help" or "-h"))
            return new RunOptions { Help = true };
        var options = new RunOptions();
        var given = new List<RunOption>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var option = Rows.FirstOrDefault(o => o.Name == arg)
                ?? throw new UsageException(arg.StartsWith('-')
                    ? $"unknown option '{arg}' (--help lists the options)"
                    : $"unexpected argument '{arg}': options start with -- (--help lists them)");
            if (given.Contains(option))
                throw new UsageException($"{arg} is given twice");
            var value = "";
            if (option.TakesValue)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new UsageException($"{arg} needs a value: {option.Synopsis}");
                value = args[++i];
            }
            options = option.Apply(options, value);
            given.Add(option);
        }
        RunOptions.CheckCombinations(options, given);
        return options with { CommandLine = args.ToArray(), ShowTitle = !options.Headless && !given.Any(o => o.Name is "--level" or "--drag") };
    }

    private static string BuildUsage(IReadOnlyList<RunOption> rows)
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: dotnet run --project game -- [options]");
        text.AppendLine();
        text.AppendLine("Without options the game opens a window on its title screen over the first level and runs until it is quit or the window is closed.");
        text.AppendLine("A run prints one JSON summary line last. Exit codes: 0 done, 1 unexpected error, a level check that failed or a replay that ended otherwise, 2 bad command line or input.");
        text.AppendLine("Standard output carries only what a run reports (a headless run: its summary line alone). The log goes to");
        text.AppendLine("game.log in the data directory, and from warnings up to the error stream (--verbose: all of it), an");
        text.AppendLine("exception as one line there; without a sound card the game says \"no sound device: running silent\" once.");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var o in rows)
        {
            text.Append("  ").AppendLine(o.Synopsis);
            if (o.Window == o.Headless || o.Window is null && o.Scope == OptionScope.Any)
                Wrap(text, o.Headless!);
            else
            {
                if (o.Window is not null)
                    Wrap(text, "in the window: " + o.Window);
                Wrap(text, "headless: " + (o.Headless ?? "not available"));
            }
        }
        return text.ToString();
    }

    private static void Wrap(StringBuilder text, string line, int width = 100)
    {
        const string indent = "      ";
        var current = new StringBuilder(indent);
        foreach (var word in line.Split(' '))
        {
            if (current.Length > indent.Length && current.Length + 1 + word.Length > width)
            {
                text.AppendLine(current.ToString());
                current.Clear().Append(indent).Append("  ");
            }
            else if (current.Length > indent.Length && current[^1] != ' ')
                current.Append(' ');
            current.Append(word);
        }
        text.AppendLine(current.ToString());
    }
}
