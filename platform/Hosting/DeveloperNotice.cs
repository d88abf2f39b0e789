using Platform.Core;

namespace Platform.Hosting;

/// <summary>
/// A message for the person making the level, shown over the game by the window until it is
/// cleared (a level file that does not load, say). Headless, nothing shows it.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class DeveloperNotice(Engine engine)
{
    public Engine Engine { get; } = engine;

    public static DeveloperNotice For(Engine engine) => engine.GetSystem<DeveloperNotice>();

    /// <summary>The heading and the lines to show, or null for nothing.</summary>
    public (string Heading, IReadOnlyList<string> Lines)? Message { get; private set; }

    public void Show(string heading, IReadOnlyList<string> lines) => Message = (heading, lines);

    public void Clear() => Message = null;
}
