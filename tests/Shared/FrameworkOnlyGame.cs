using System.Numerics;
using Ambrel;
using Ambrel.Utility;
using Platform.Core;
using Platform.Hosting;

namespace Tests.Shared;

/// <summary>
/// What the game's start does for the services: the framework's program load with the packed
/// configuration, and no level. For running the services layer on its own.
/// </summary>
public sealed class FrameworkOnlyGame : IGameSession
{
    public IReadOnlyList<string> LevelNames => [];

    public bool IsAiming => false;

    public bool HasLaunched => false;

    public Vector2 SolutionDrag => Vector2.Zero;

    public void Start(Engine engine, RunOptions options)
    {
        var text = File.ReadAllText(Path.Combine(engine.Paths.DataPath, "Packed", "Core", "config.json"));
        FrameworkLoader.OnProgramLoad(engine, CryptographyUtility.MD5(text));
    }

    public Vector2? ScreenPointOnTouchPlane(float x, float z) => null;

    public void WriteSummary(RunSummary summary)
    {
    }
}
