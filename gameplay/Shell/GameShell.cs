using System.Numerics;
using Game.LevelFlow;
using Game.Progress;
using Platform.Core;
using Platform.Scenes;
using Platform.UI;

namespace Game.Shell;

/// <summary>
/// The screens around the levels: the title, the level select, the settings and the pause panel,
/// drawn over the level in play on a canvas of their own. It lives for the whole run (one object
/// kept across scene loads), so the level flow stays the levels' own: the shell only loads a
/// level, restarts one, or pauses, as the player asks. It also keeps the player's progress: every
/// level that loads becomes the level reached.
/// </summary>
/// <remarks>
/// Main thread. While the engine is paused no Update runs: the pause panel's buttons still work
/// because the canvas takes input while paused, and the shell follows the pause through the
/// engine's pause notification and its paused frames.
/// </remarks>
public sealed partial class GameShell : Singleton<GameShell>
{
    public const int CanvasSortOrder = 600;
    public const string ObjectName = "Shell";

    private readonly Dictionary<ShellScreen, UIRect> panels = new();
    private Canvas? canvas;
    private SceneObject? shade;
    private (Vector2, int) laidOutFor;
    private bool titlePending;
    private ShellScreen back;

    /// <summary>The screen showing now.</summary>
    public ShellScreen Current { get; private set; }

    /// <summary>The panel of a screen (its buttons are children named after what they do), or null for <see cref="ShellScreen.None"/>.</summary>
    public SceneObject? PanelOf(ShellScreen screen) => panels.TryGetValue(screen, out var panel) ? panel.SceneObject : null;

    /// <summary>Makes the run's shell; with <paramref name="showTitle"/> the first level to load opens under the title.</summary>
    public static GameShell Create(Engine engine, bool showTitle)
    {
        var obj = engine.CreateObject(ObjectName);
        obj.KeepAcrossSceneLoads();
        var shell = obj.AddComponent<GameShell>();
        shell.titlePending = showTitle;
        return shell;
    }

    private PlayerProgress Progress => PlayerProgress.Of(Engine);

    protected override void Awake()
    {
        canvas = SceneObject.AddComponent<Canvas>();
        ShellLayout.Configure(canvas);
        canvas.SortOrder = CanvasSortOrder;
        canvas.CacheDrawing = true;
        canvas.TakesInputWhilePaused = true;
        // A press anywhere while a screen shows lands here, not on the level under it.
        shade = OverlayLayout.Fill(SceneObject, "Shade", ShellStyle.Shade);
        panels[ShellScreen.Title] = BuildTitle();
        panels[ShellScreen.Levels] = BuildLevels();
        panels[ShellScreen.Settings] = BuildSettings();
        panels[ShellScreen.Pause] = BuildPause();
        Show(ShellScreen.None);
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        Engine.PauseChanged += OnPauseChanged;
        Engine.PausedFrame += Refresh;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        Engine.PauseChanged -= OnPauseChanged;
        Engine.PausedFrame -= Refresh;
    }

    protected override void Update() => Refresh();

    /// <summary>Shows one screen (or none) and hides the others.</summary>
    public void Show(ShellScreen screen)
    {
        Current = screen;
        foreach (var (which, panel) in panels)
            panel.SceneObject.SetActive(which == screen);
        shade?.SetActive(screen != ShellScreen.None);
        if (screen == ShellScreen.Levels)
            FillLevels();
        if (screen == ShellScreen.Settings)
            _ = FillSettings();
        if (screen == ShellScreen.Title)
            FillTitle();
        canvas?.MarkChanged();
    }

    /// <summary>The level select, over whatever shows now; its Back returns there.</summary>
    public void ShowLevels()
    {
        back = Current;
        levelPage = PageOf(Engine.Scenes.ActiveScene);
        Show(ShellScreen.Levels);
    }

    /// <summary>The settings, over whatever shows now; their Back returns there.</summary>
    public void ShowSettings()
    {
        back = Current;
        Show(ShellScreen.Settings);
    }

    /// <summary>Back from the level select or the settings to the screen they were opened from.</summary>
    public void Back() => Show(Engine.IsPaused ? ShellScreen.Pause : back);

    /// <summary>Plays the level at <paramref name="buildIndex"/> from its start, leaving every screen (and a pause).</summary>
    public void Play(int buildIndex)
    {
        titlePending = false;
        Show(ShellScreen.None);
        Engine.IsPaused = false;
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(buildIndex);
    }

    /// <summary>The level again from its start, as the level's restart does.</summary>
    public void Restart()
    {
        titlePending = false;
        Show(ShellScreen.None);
        Engine.IsPaused = false;
        if (Engine.Scenes.ActiveScene is not null)
            LevelNavigation.Restart(Engine);
    }

    public void Quit() => Engine.Quit();

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var progress = Progress;
        if (progress.LevelAt(scene.BuildIndex) is not { } level)
            return;
        // The level under the title is only its backdrop: the player has not gone there.
        if (!titlePending)
            progress.MarkReached(level);
        Show(titlePending ? ShellScreen.Title : Engine.IsPaused ? ShellScreen.Pause : ShellScreen.None);
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused)
            Show(ShellScreen.Pause);
        else if (Current is ShellScreen.Pause or ShellScreen.Levels or ShellScreen.Settings)
            Show(titlePending ? ShellScreen.Title : ShellScreen.None);
    }

    /// <summary>Lays the panels out again when the canvas changed size, and keeps the settings true to changes made elsewhere (F11).</summary>
    private void Refresh()
    {
        if (canvas is null)
            return;
        var key = ShellLayout.LayoutKey(canvas);
        if (key != laidOutFor)
        {
            laidOutFor = key;
            foreach (var panel in panels.Values)
                ShellLayout.Fit(panel, canvas);
            canvas.MarkChanged();
        }
        if (Current == ShellScreen.Settings && FillSettings())
            canvas.MarkChanged();
    }
}
