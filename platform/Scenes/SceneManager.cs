using Platform.Core;

namespace Platform.Scenes;

/// <summary>
/// The build list and the loaded scenes. A single load replaces every loaded scene at the end of
/// the current frame (objects marked to survive loads stay). An asynchronous load builds its scene
/// over the next frames, one step at the start of each: it reads the level file, makes the objects
/// a slice at a time (asleep, in a scene that is not loaded yet, so nothing finds, draws or
/// simulates them), and on the frame after the last slice binds their values and wakes them in the
/// order a single load would. Its progress is the share of that work done.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<SceneSource> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<PendingLoad> pending = new();
    private readonly List<(Scene Scene, SceneLoadOperation Op)> pendingUnloads = new();
    private Scene? buildTarget;
    private Scene? active;

    private sealed class PendingLoad(SceneSource source, int index, LoadSceneMode mode, SceneLoadOperation op)
    {
        public SceneSource Source { get; } = source;
        public int Index { get; } = index;
        public LoadSceneMode Mode { get; } = mode;
        public SceneLoadOperation Op { get; } = op;
        public bool Immediate { get; init; }

        /// <summary>The scene an asynchronous load is building; null until its first step.</summary>
        public SceneBuild? Build { get; set; }
    }

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene("Persistent", -1) { IsLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<SceneSource> BuildList => buildList;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The scene new objects go to; the latest single load, or the one set by <see cref="SetActiveScene"/>.</summary>
    public Scene? ActiveScene => active;

    /// <summary>Raised on the main thread once a loaded scene's objects are awake and enabled.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public void SetBuildList(IEnumerable<SceneSource> sources)
    {
        buildList.Clear();
        buildList.AddRange(sources);
    }

    public int IndexOf(string sceneName)
    {
        for (var i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == sceneName)
                return i;
        return -1;
    }

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene))
            return false;
        active = scene;
        return true;
    }

    /// <summary>Replaces the loaded scenes with build entry <paramref name="buildIndex"/> at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(int buildIndex) => Queue(SourceAt(buildIndex), buildIndex, LoadSceneMode.Single, immediate: true);

    public SceneLoadOperation LoadScene(string sceneName) => LoadScene(IndexOfOrThrow(sceneName));

    /// <summary>Loads a scene over the next frames; with <see cref="LoadSceneMode.Additive"/> the loaded scenes stay.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var index = IndexOfOrThrow(sceneName);
        return Queue(buildList[index], index, mode, immediate: false);
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) =>
        Queue(SourceAt(buildIndex), buildIndex, mode, immediate: false);

    /// <summary>Unloads a loaded scene at the end of this frame.</summary>
    public SceneLoadOperation UnloadSceneAsync(string sceneName)
    {
        var scene = GetSceneByName(sceneName) ?? throw new ArgumentException($"Scene '{sceneName}' is not loaded.", nameof(sceneName));
        var op = new SceneLoadOperation(sceneName);
        pendingUnloads.Add((scene, op));
        return op;
    }

    private SceneSource SourceAt(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
                $"Build index {buildIndex} is out of range: the build list has {buildList.Count} scene(s), 0 to {buildList.Count - 1}.");
        return buildList[buildIndex];
    }

    private int IndexOfOrThrow(string sceneName)
    {
        var index = IndexOf(sceneName);
        if (index < 0)
            throw new ArgumentException($"Scene '{sceneName}' is not in the build list.", nameof(sceneName));
        return index;
    }

    private SceneLoadOperation Queue(SceneSource source, int index, LoadSceneMode mode, bool immediate)
    {
        var op = new SceneLoadOperation(source.Name);
        // A synchronous load needs no waiting frames; it is carried out at the end of this frame.
        pending.Add(new PendingLoad(source, index, mode, op) { Immediate = immediate });
        return op;
    }

    /// <summary>
    /// Carries out due unloads and loads; called by the engine at the start and at the end of every
    /// frame. Asynchronous loads advance once per frame, at its start.
    /// </summary>
    internal void ProcessPending(bool frameStart)
    {
        foreach (var (scene, op) in pendingUnloads.ToArray())
        {
            pendingUnloads.Remove((scene, op));
            Unload(scene);
            op.Complete();
        }
        foreach (var load in pending.ToArray())
        {
            if (!load.Immediate && !frameStart)
                continue;
            try
            {
                // Each frame of an asynchronous load runs one step; the objects wake on the frame after the last.
                if (!load.Immediate && Advance(load) is { } build)
                {
                    load.Op.Progress = SceneLoadOperation.ReadyProgress * build.Progress;
                    continue;
                }
                if (!load.Op.AllowSceneActivation)
                {
                    load.Op.Progress = SceneLoadOperation.ReadyProgress;
                    continue;
                }
                pending.Remove(load);
                if (load.Build is { } built)
                    Activate(load, built);
                else
                    Load(load);
            }
            catch
            {
                // A load that fails leaves nothing behind: no half-made objects, no waiting operation.
                pending.Remove(load);
                if (load.Build is { Scene.IsLoaded: false } failed)
                    DestroyObjectsOf(failed.Scene);
                throw;
            }
            finally
            {
                if (!pending.Contains(load))
                    load.Op.Complete();
            }
        }
    }

    /// <summary>Runs the next step of an asynchronous load; null when its objects were all made already.</summary>
    private SceneBuild? Advance(PendingLoad load)
    {
        var build = load.Build ??= new SceneBuild(load.Source, engine, new Scene(load.Source.Name, load.Index));
        if (build.IsBuilt)
            return null;
        buildTarget = build.Scene;
        try
        {
            build.Step();
        }
        finally
        {
            buildTarget = null;
        }
        return build;
    }

    /// <summary>Wakes a scene an asynchronous load has made: what <see cref="Load"/> does once the objects exist.</summary>
    private void Activate(PendingLoad load, SceneBuild build) => Open(load, build.Scene, _ => build.Finish());

    private void Load(PendingLoad load) => Open(load, new Scene(load.Source.Name, load.Index), scene => load.Source.Build(engine, scene));

    /// <summary>
    /// Makes <paramref name="newScene"/> a loaded scene (in place of the others for a single load),
    /// fills it with <paramref name="fill"/> while the lifecycle holds its callbacks, then wakes its
    /// objects; a fill that throws unloads the scene again.
    /// </summary>
    private void Open(PendingLoad load, Scene newScene, Action<Scene> fill)
    {
        if (load.Mode == LoadSceneMode.Single)
            foreach (var scene in loaded.ToArray())
                Unload(scene);
        loaded.Add(newScene);
        if (load.Mode == LoadSceneMode.Single || active is null)
            active = newScene;
        using (engine.Lifecycle.Suspend())
        {
            buildTarget = newScene;
            try
            {
                fill(newScene);
            }
            catch
            {
                Unload(newScene);
                throw;
            }
            finally
            {
                buildTarget = null;
            }
            newScene.IsLoaded = true;
            foreach (var root in newScene.RootObjects)
                engine.Lifecycle.RefreshActivation(root);
        }
        SceneLoaded?.Invoke(newScene, load.Mode);
    }

    private void DestroyObjectsOf(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            engine.Lifecycle.DestroyNow(root);
    }

    private void Unload(Scene scene)
    {
        DestroyObjectsOf(scene);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene)
            active = loaded.LastOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Makes objects into <paramref name="scene"/>, which is not loaded, so they stay asleep: a level tool's trial build.</summary>
    internal void BuildInto(Scene scene, Action build)
    {
        buildTarget = scene;
        try
        {
            build();
        }
        finally
        {
            buildTarget = null;
        }
    }

    /// <summary>The scene a new root object goes to.</summary>
    internal Scene SceneForNewObject() => buildTarget ?? active ?? Persistent;

    internal void MoveToPersistent(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null)
            root = root.Transform.Parent.SceneObject;
        root.Scene?.RemoveRoot(root);
        root.SetScene(Persistent);
        Persistent.AddRoot(root);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent is null)
        {
            var scene = obj.Scene ?? SceneForNewObject();
            obj.SetScene(scene);
            scene.AddRoot(obj);
        }
        else
        {
            foreach (var s in loaded)
                s.RemoveRoot(obj);
            Persistent.RemoveRoot(obj);
        }
    }

    internal void Forget(SceneObject obj)
    {
        obj.Scene?.RemoveRoot(obj);
    }

    /// <summary>Every object of the loaded scenes (and the persistent ones), depth first in scene order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in loaded.Append(Persistent))
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var o in Walk(root, includeInactive))
                    yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
            yield break;
        yield return obj;
        foreach (var child in obj.Transform.Children.ToArray())
            foreach (var o in Walk(child.SceneObject, includeInactive))
                yield return o;
    }

    /// <summary>The first active, enabled-or-not component of type T in the loaded scenes.</summary>
    public T? FindFirstObjectOfType<T>() where T : class
    {
        foreach (var o in AllObjects())
        {
            var c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            list.AddRange(o.GetComponents<T>());
        return list;
    }
}
