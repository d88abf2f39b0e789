using System.Diagnostics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>
/// --watch: reloads the level in play when its file, or a file it includes, is saved. The edit is
/// read and built aside first (<see cref="LevelTrial"/>), so a broken one never replaces the
/// level: the last good level plays on, and the error (file, place in the file, problem) stays on
/// screen (<see cref="DeveloperNotice"/>) until a save that loads.
/// </summary>
/// <remarks>
/// Main thread, polled once per frame. The files' times and sizes are looked at every
/// <see cref="PollSeconds"/> of wall-clock time; a change is read once the files have stayed the same
/// for one more look, so an editor's save in several writes is read whole.
/// </remarks>
/// <param name="wallSeconds">Wall-clock seconds from any start; null for the machine's clock (tests pass their own).</param>
public sealed class LevelWatch(Engine engine, Func<double>? wallSeconds = null)
{
    public const double PollSeconds = 0.25;

    private readonly Func<double> now = wallSeconds ?? MachineClock();
    private double lastLook = double.NegativeInfinity;
    private Scene? watched;
    private IReadOnlyList<string> files = [];
    private string stamps = "";
    private string? changed;

    /// <summary>How many edits were loaded, and how many were refused.</summary>
    public (int Loaded, int Refused) Counts { get; private set; }

    public void Poll()
    {
        if (now() - lastLook < PollSeconds)
            return;
        lastLook = now();
        var scene = engine.Scenes.ActiveScene;
        if (scene is null || scene.BuildIndex < 0 || scene.BuildIndex >= engine.Scenes.BuildList.Count)
            return;
        var source = engine.Scenes.BuildList[scene.BuildIndex];
        if (source.FilePath is not { } path)
            return;
        if (scene != watched)
        {
            // A new level (the next one, or a restart): watch its files from what they are now.
            watched = scene;
            files = [path, .. LevelFile.IncludesOf(path)];
            stamps = Stamps(files);
            changed = null;
            return;
        }
        var current = Stamps(files);
        if (current != stamps)
        {
            stamps = current;
            changed = current;
            return;
        }
        if (changed is null)
            return;
        changed = null;
        Reload(source, scene);
    }

    private void Reload(SceneSource source, Scene scene)
    {
        LevelFile file;
        try
        {
            file = source.ReadNow()!;
            LevelTrial.Build(file, _ => true);
        }
        catch (LevelFormatException e)
        {
            Counts = (Counts.Loaded, Counts.Refused + 1);
            engine.Log.Write(LogLevel.Warning, $"--watch: the edit was not loaded: {e.Message}");
            DeveloperNotice.For(engine).Show("The level was not reloaded: the last good one plays on", Explain(e.Message));
            return;
        }
        Counts = (Counts.Loaded + 1, Counts.Refused);
        engine.Log.Write(LogLevel.Info, $"--watch: {Path.GetFileName(file.Path)} reloaded.");
        DeveloperNotice.For(engine).Clear();
        files = [file.Path, .. file.Includes];
        stamps = Stamps(files);
        source.UseForNextLoad(file);
        // As a restart does: the new level starts at normal speed.
        engine.Time.TimeScale = 1f;
        engine.Scenes.LoadScene(scene.BuildIndex);
        watched = null;
    }

    private static Func<double> MachineClock()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>A loader's message ("FILE: PLACE: PROBLEM") as the lines the notice shows.</summary>
    public static IReadOnlyList<string> Explain(string message)
    {
        var jsonAt = message.IndexOf(".json: ", StringComparison.Ordinal);
        if (jsonAt < 0)
            return [message];
        var file = message[..(jsonAt + 5)];
        var rest = message[(jsonAt + 7)..];
        var split = rest.IndexOf(": ", StringComparison.Ordinal);
        return split < 0
            ? [$"file: {file}", $"problem: {rest}"]
            : [$"file: {file}", $"at: {rest[..split]}", $"problem: {rest[(split + 2)..]}"];
    }

    private static string Stamps(IReadOnlyList<string> paths) => string.Join('|', paths.Select(p =>
    {
        var info = new FileInfo(p);
        return info.Exists ? $"{info.LastWriteTimeUtc.Ticks}:{info.Length}" : "missing";
    }));
}
