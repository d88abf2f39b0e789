using System.Diagnostics;
using System.Globalization;

namespace Tools.Shared;

/// <summary>
/// What the kill tests share: each is one program that starts itself again as the worker it kills
/// ("work" and the worker's arguments), and takes its settings as "--name N" pairs.
/// </summary>
internal static class KillTest
{
    /// <summary>Starts this program again with <paramref name="arguments"/>, its standard output for the caller to read.</summary>
    public static Process StartWorker(params string[] arguments)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run with "dotnet Program.dll", the program is the assembly, not the host.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(KillTest).Assembly.Location);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    /// <summary>The whole number after <paramref name="name"/> on the command line, or <paramref name="fallback"/>.</summary>
    public static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
