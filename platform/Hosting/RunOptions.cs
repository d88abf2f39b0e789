using System.Globalization;

namespace Platform.Hosting;

/// <summary>The command line of the game, parsed. Unknown or malformed options throw <see cref="ArgumentException"/> with a readable text.</summary>
public sealed class RunOptions
{
    public const string Usage =
        "Options: --headless, --level N, --drag X,Z | --drag solution, --seconds S, --frames N, " +
        "--screenshot FILE, --uncapped, --data-dir DIR, --list-levels, " + ServicesOptions.Usage;

    public bool Headless { get; init; }

    public int Level { get; init; }

    /// <summary>The drag target on the touch plane, or null without --drag.</summary>
    public DragRequest? Drag { get; init; }

    /// <summary>Game seconds to simulate after the launch (or the level start without a drag); null means the host's default.</summary>
    public double? Seconds { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Uncapped { get; init; }

    public string? DataDir { get; init; }

    public bool ListLevels { get; init; }

    public ServicesOptions Services { get; init; } = new();

    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        bool headless = false, uncapped = false, list = false;
        int level = 0;
        int? frames = null;
        double? seconds = null;
        string? screenshot = null, dataDir = null;
        DragRequest? drag = null;
        var services = new ServicesOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{arg} needs a value. {Usage}");
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": headless = true; break;
                case "--uncapped": uncapped = true; break;
                case "--list-levels": list = true; break;
                case "--level": level = NonNegativeInt(arg, Value()); break;
                case "--frames": frames = PositiveInt(arg, Value()); break;
                case "--seconds": seconds = PositiveNumber(arg, Value()); break;
                case "--screenshot": screenshot = Value(); break;
                case "--data-dir": dataDir = Value(); break;
                case "--drag": drag = DragRequest.Parse(Value()); break;
                default:
                    if (!services.TryTake(arg, Value))
                        throw new ArgumentException($"Unknown option '{arg}'. {Usage}");
                    break;
            }
        }
        return new RunOptions
        {
            Headless = headless, Uncapped = uncapped, ListLevels = list, Level = level, Frames = frames,
            Seconds = seconds, Screenshot = screenshot, DataDir = dataDir, Drag = drag, Services = services,
        };
    }

    private static int NonNegativeInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : throw new ArgumentException($"{option} expects a whole number of 0 or more, got '{text}'.");

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new ArgumentException($"{option} expects a whole number above 0, got '{text}'.");

    private static double PositiveNumber(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v
            : throw new ArgumentException($"{option} expects a number of seconds above 0, got '{text}'.");
}

/// <summary>One aiming drag: to a world point (X, Z) of the touch plane, or the level's recorded solution.</summary>
public sealed record DragRequest(bool UseSolution, float X, float Z)
{
    public static DragRequest Parse(string text)
    {
        if (text == "solution")
            return new DragRequest(true, 0, 0);
        var parts = text.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z)
            && float.IsFinite(x) && float.IsFinite(z))
            return new DragRequest(false, x, z);
        throw new ArgumentException($"--drag expects X,Z (two numbers, such as 0,-3.5) or 'solution', got '{text}'.");
    }
}
