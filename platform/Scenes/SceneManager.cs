using Platform.Core;

namespace Platform.Scenes;

/// <summary>
/// The build list and the loaded scenes. A single load replaces every loaded scene at the end of
/// the current frame (objects marked to survive loads stay); an additive load builds its scene
/// over the next frames and reports progress.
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
        public int FramesWaited { get; set; }
        public bool Immediate { get; init; }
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
            // An asynchronous load reads its source on one frame and wakes its objects on a later one.
            if (!load.Immediate && !frameStart)
                continue;
            if (!load.Immediate && ++load.FramesWaited == 1)
            {
                load.Op.Progress = 0.45f;
                continue;
            }
            if (!load.Op.AllowSceneActivation)
            {
                load.Op.Progress = 0.9f;
                continue;
            }
            pending.Remove(load);
            try
            {
                Load(load);
            }
            finally
            {
                load.Op.Complete();
            }
        }
    }

    private void Load(PendingLoad load)
    {
        if (load.Mode == LoadSceneMode.Single)
            foreach (var scene in loaded.ToArray())
                Unload(scene);
        var newScene = new Scene(load.Source.Name, load.Index);
        loaded.Add(newScene);
        if (load.Mode == LoadSceneMode.Single || active is null)
            active = newScene;
        using (engine.Lifecycle.Suspend())
        {
            buildTarget = newScene;
            try
            {
                load.Source.Build(engine, newScene);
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

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            engine.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene)
            active = loaded.LastOrDefault();
        SceneUnloaded?.Invoke(scene);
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
