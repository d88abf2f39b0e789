using Platform.Hosting;
using Services.Hosting;

namespace OfficeLauncher;

/// <summary>
/// The game's command line: the engine's options, then each layer's own table, in the order
/// --help lists them. An option belongs in the table of the layer that reads it; a new layer's
/// table joins here.
/// </summary>
public static class CommandLineOptions
{
    public static OptionTable All { get; } = new(RunOptions.Rows, ServicesOptions.Rows);
}
