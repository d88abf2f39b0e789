using System.Numerics;
using System.Text.Json;
using Game.Cameras;
using Game.Launch;
using Game.LevelFlow;
using Game.Progress;
using Game.Props;
using Game.Shell;
using Platform.CameraRig;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Hosting;

/// <summary>
/// The game as a host runs it: the build list of level files, the level to start at, and what a
/// scripted drag and the run summary need to know of the level in play.
/// </summary>
public sealed class GameSession : IGameSession
{
    public const string SolutionDragProperty = "solutionDrag";

    private readonly LevelCatalog catalog;
    private readonly Action<Engine>? onProgramLoad;
    private Engine? engine;
    private (int Index, Task<LevelFile> Read)? firstRead;

    /// <param name="onProgramLoad">Runs once the engine exists and before the first level's objects are made (the framework starts here).</param>
    public GameSession(LevelCatalog catalog, Action<Engine>? onProgramLoad = null)
    {
        this.catalog = catalog;
        this.onProgramLoad = onProgramLoad;
        Registry = ComponentRegistry.WithEngineComponents().RegisterAssembly(typeof(GameSession).Assembly);
    }

    public ComponentRegistry Registry { get; }

    public IReadOnlyList<string> LevelNames => catalog.Names;

    /// <summary>Reads the level to play on a worker while the host makes the engine and the framework starts.</summary>
    public void Prepare(RunOptions options)
    {
        if (options.Level < catalog.Names.Count)
        {
            var path = catalog.PathOf(catalog.Names[options.Level]);
            firstRead = (options.Level, Task.Run(() => LevelFile.Load(path, Registry)));
        }
    }

    public void Start(Engine engine, RunOptions options)
    {
        this.engine = engine;
        options.CheckLevelIn(catalog.Names);
        // The clips are read on a worker while the framework starts, so the first level's sound
        // manager finds them loaded; they are kept for the process, keyed by file.
        _ = Task.Run(() => Audio.Sounds.LoadDefault(engine));
        // Each level file is read when its scene loads; the tests check every shipped level.
        onProgramLoad?.Invoke(engine);
        engine.Scenes.SetBuildList(catalog.Sources(Registry, firstRead is { } read && read.Index == options.Level ? read : null));
        firstRead = null;
        // A level's star thresholds are checked as it loads, so a bad value stops the run with its place in the file.
        engine.Scenes.SceneLoaded += (scene, _) => StarThresholds.Of(engine, scene);
        GameShell.Create(engine, options.ShowTitle);
        engine.Scenes.LoadScene(options.Level);
    }

    /// <summary>Aiming has started and the aiming camera has settled.</summary>
    public bool IsAiming =>
        StateManager.Instance?.ActualGameState == GameState.BeforeJump &&
        CameraChanger.Instance?.camera?.GetComponent<CameraBrain>() is not { IsBlending: true };

    public bool HasLaunched => Launcher.Instance?.WasShoot ?? false;

    public Vector2 SolutionDrag
    {
        get
        {
            var scene = engine?.Scenes.ActiveScene ?? throw new InvalidOperationException("No level is loaded.");
            var where = $"{catalog.PathOf(scene.Name)}: properties.{SolutionDragProperty}";
            if (!scene.Properties.TryGetValue(SolutionDragProperty, out var value))
                throw new LevelFormatException($"{where}: the level records no winning drag [x, z], so --drag solution cannot play it.");
            var xz = LevelValues.Floats(value, 2, where);
            if (xz.Any(v => Math.Abs(v) > RunOptions.MaxDragDistance))
                throw new LevelFormatException($"{where}: a drag lies within {RunOptions.MaxDragDistance} m of the launcher, found [{xz[0]}, {xz[1]}].");
            return new Vector2(xz[0], xz[1]);
        }
    }

    public LevelAiming AimingOf(int level)
    {
        var file = LevelFile.Load(catalog.PathOf(catalog.Names[level]), Registry);
        Vector2? solution = null;
        if (file.Properties.TryGetValue(SolutionDragProperty, out var value))
        {
            var xz = LevelValues.Floats(value, 2, $"{file.Path}: properties.{SolutionDragProperty}");
            solution = new Vector2(xz[0], xz[1]);
        }
        // The launcher's own values, bound as the level's load binds them: a level may move it or stretch its band.
        var launcher = LevelTrial.Build(file, scene => scene.RootObjects.Select(r => r.GetComponentInChildren<Launcher>(includeInactive: true))
            .FirstOrDefault(l => l is not null) is { } found
            ? (Position: new Vector2(found.Transform.Position.X, found.Transform.Position.Z), found.slingMaxStrech)
            : ((Vector2 Position, float slingMaxStrech)?)null);
        return launcher is { } l ? LevelAiming.Around(l.Position, l.slingMaxStrech, solution) : LevelAiming.Default with { Solution = solution };
    }

    public IReadOnlyList<string> LevelFiles =>
    [
        System.IO.Path.Combine(catalog.Directory, LevelCatalog.BuildListFile),
        .. catalog.Names.Select(catalog.PathOf).SelectMany(path => LevelFile.IncludesOf(path).Prepend(path)).Distinct(),
    ];

    public Vector2? ScreenPointOnTouchPlane(float x, float z)
    {
        var camera = CameraChanger.Instance?.camera;
        if (camera is null)
            return null;
        var height = Launcher.Instance?.touchPlaneHeight?.Transform.Position.Y ?? 0f;
        var p = camera.WorldToScreenPoint(new Vector3(x, height, z));
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    public void WriteSummary(RunSummary summary)
    {
        var restart = RestartLevelController.Instance?.RestartLevelButtonObject?.ActiveInHierarchy ?? false;
        var next = NextLevelButtonController.Instance?.NextLevelButtonObject?.ActiveInHierarchy ?? false;
        var state = StateManager.Instance?.ActualGameState;
        summary["state"] = state is null or 0 ? "none" : state.ToString();
        summary["outcome"] = next ? "win" : restart ? "fail" : "none";
        // A fail is a rest or a fall out of the world, which a designer tells apart on the outcome map.
        if (!next && restart)
            summary["failure"] = engine?.Scenes.FindObjectsOfType<WorldBoundsController>().Any(b => b.CharacterLeft) == true ? "outOfWorld" : "rest";
        summary["coins"] = CoinsPanel.Instance?.coins ?? 0;
        summary["liveCamera"] = CameraChanger.Instance?.LiveCamera?.Name ?? "none";
        summary["timeScale"] = Math.Round(engine?.Time.TimeScale ?? 1f, 3);
        summary["restartShown"] = restart;
        summary["nextLevelShown"] = next;
        if (Player.Instance?.rb is { } body)
        {
            var p = body.Transform.Position;
            summary["vehicle"] = new[] { MathF.Round(p.X, 2), MathF.Round(p.Y, 2), MathF.Round(p.Z, 2) };
        }
        if (engine is not null)
            summary["progress"] = PlayerProgress.Of(engine).Report();
    }
}
