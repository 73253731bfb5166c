namespace Skerry.Engine;

/// <summary>The world's loaded scenes, the build list, asynchronous scene work and object look-ups.</summary>
internal sealed class SceneRegistry
{
    readonly World _world;
    readonly List<Scene> _scenes = new();
    readonly List<SceneLoadOperation> _pending = new();
    BuildList? _build;
    Scene? _persistent;
    /// <summary>Prefabs read so far, each with the problems of its file (a broken one is null).</summary>
    public readonly Dictionary<string, (Prefab? prefab, List<SceneError> problems)> prefabs = new(StringComparer.Ordinal);

    public Scene activeScene { get; set; }

    /// <summary>Listeners of <see cref="SceneManager.sceneLoaded"/> in this world.</summary>
    public Action<Scene, LoadSceneMode>? sceneLoaded;

    public SceneRegistry(World world)
    {
        _world = world;
        activeScene = new Scene("Untitled", -1, null) { isLoaded = true };
        _scenes.Add(activeScene);
    }

    public BuildList build => _build ??= BuildList.Read(_world.assetRoot);
    public int count => _scenes.Count;
    public Scene At(int i) => _scenes[i];

    public Scene? ByName(string name)
    {
        foreach (Scene s in _scenes)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>Resolves a build index or a scene name to its name and index; null when there is no such scene.</summary>
    public string? Resolve(int index, out int buildIndex)
    {
        buildIndex = index;
        return index >= 0 && index < build.names.Count && BuildList.IsSceneName(build.names[index]) ? build.names[index] : null;
    }

    public string? Resolve(string name, out int buildIndex)
    {
        buildIndex = build.IndexOf(name);
        if (!BuildList.IsSceneName(name)) return null;
        if (buildIndex >= 0) return name;
        return File.Exists(PathOf(name)) ? name : null;
    }

    public string PathOf(string name) => Path.Combine(_world.assetRoot, "scenes", name + ".scene.json");

    /// <summary>
    /// Parses and builds a scene without touching the world; errors are returned, not thrown. When given,
    /// <paramref name="files"/> receives the names of the files read (the scene's, then its parts').
    /// </summary>
    public SceneBuilder Stage(string name, List<string>? files = null)
    {
        var errors = new List<SceneError>();
        List<SceneDocument> docs = SceneParts.Read(Path.Combine(_world.assetRoot, "scenes"), PathOf(name), "scenes/" + name + ".scene.json", errors);
        var builder = new SceneBuilder(_world);
        builder.errors.AddRange(errors);
        if (files != null)
            foreach (SceneDocument d in docs) files.Add(d.file);
        if (errors.Count == 0) builder.BuildScene(docs);
        return builder;
    }

    /// <summary>Brings a staged scene into the world (after unloading the others in single mode).</summary>
    public Scene Activate(SceneBuilder staged, string name, int buildIndex, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) UnloadAllButPersistent();
        var scene = new Scene(name, buildIndex, PathOf(name)) { isLoaded = true };
        _scenes.Add(scene);
        if (mode == LoadSceneMode.Single || activeScene == null || !activeScene.isLoaded) activeScene = scene;
        _world.Bring(staged.staged, scene, null, runValidate: true);
        Action<Scene, LoadSceneMode>? loaded = sceneLoaded;
        if (loaded != null)
            foreach (Delegate listener in loaded.GetInvocationList())
            {
                try { ((Action<Scene, LoadSceneMode>)listener)(scene, mode); }
                catch (Exception e) { _world.ReportException(e, scene, "sceneLoaded"); }
            }
        return scene;
    }

    public Scene? LoadNow(string name, int buildIndex, LoadSceneMode mode)
    {
        SceneBuilder b = Stage(name);
        if (b.errors.Count > 0)
        {
            LogRefusal(name, b);
            return null;
        }
        return Activate(b, name, buildIndex, mode);
    }

    /// <summary>Logs why a staged scene is not loaded: each problem once, then a closing line.</summary>
    public static void LogRefusal(string name, SceneBuilder b)
    {
        // A fault inside a prefab meets every instance of it.
        var told = new HashSet<string>(StringComparer.Ordinal);
        foreach (SceneError e in b.errors)
            if (told.Add(e.ToString())) Log.Error(e.ToString());
        Log.Error($"Scene '{name}' was not loaded: {told.Count} problem(s)");
    }

    public SceneLoadOperation LoadAsync(string name, int buildIndex, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(name, buildIndex, mode);
        _pending.Add(op);
        return op;
    }

    public AsyncOperation UnloadAsync(Scene scene)
    {
        var op = new SceneLoadOperation(scene);
        _pending.Add(op);
        return op;
    }

    /// <summary>Phase 4: advances each pending scene operation by one step.</summary>
    public void StepAsync()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            SceneLoadOperation op = _pending[i];
            if (op.Step(this)) _pending[i] = null!;
        }
        _pending.RemoveAll(static o => o == null);
    }

    public void Unload(Scene scene)
    {
        if (!scene.isLoaded) return;
        // A behaviour switched off by the unload may make an object (a singleton found lazily makes itself): it lands
        // in this scene while it goes and must go with it, or it would outlive every registry. A few rounds at most.
        for (int round = 0; round < 4 && scene.rootCount > 0; round++)
        {
            var roots = new List<SceneObject>(scene.roots);
            foreach (SceneObject o in roots) _world.DestroyNow(o);
        }
        scene.isLoaded = false;
        _scenes.Remove(scene);
        if (activeScene == scene) activeScene = FirstLoaded();
    }

    Scene FirstLoaded()
    {
        foreach (Scene s in _scenes)
            if (s != _persistent && s.isLoaded) return s;
        var fresh = new Scene("Untitled", -1, null) { isLoaded = true };
        _scenes.Add(fresh);
        return fresh;
    }

    void UnloadAllButPersistent()
    {
        var list = new List<Scene>(_scenes);
        foreach (Scene s in list)
            if (s != _persistent) Unload(s);
        // Unload left an empty untitled scene as the active one; the caller replaces it.
        for (int i = _scenes.Count - 1; i >= 0; i--)
            if (_scenes[i].buildIndex == -1 && _scenes[i].path == null && _scenes[i] != _persistent && _scenes[i].rootCount == 0) _scenes.RemoveAt(i);
    }

    public void UnloadAll()
    {
        var list = new List<Scene>(_scenes);
        foreach (Scene s in list) Unload(s);
        _scenes.Clear();
    }

    public void MoveToPersistent(SceneObject root)
    {
        _persistent ??= AddPersistent();
        Move(root, _persistent);
    }

    Scene AddPersistent()
    {
        var s = new Scene("DontDestroyOnLoad", -1, null) { isLoaded = true };
        _scenes.Add(s);
        return s;
    }

    public void Move(SceneObject root, Scene target)
    {
        if (root.node.parent != null) throw new InvalidOperationException($"only root objects move between scenes ('{root.name}' has a parent)");
        root._scene?.RemoveRoot(root);
        root.SetSceneRecursive(target);
        target.AddRoot(root);
    }

    public SceneObject? FindObject(string name)
    {
        foreach (Scene s in _scenes)
            foreach (SceneObject r in s.roots)
            {
                SceneObject? f = FindIn(r, name);
                if (f != null) return f;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.activeInHierarchy) return null;
        if (o.name == name) return o;
        List<SceneNode> children = o.node.children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? f = FindIn(children[i].sceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (Scene s in _scenes)
            foreach (SceneObject r in s.roots)
            {
                T? c = r.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    public void FindComponents<T>(List<T> list) where T : class
    {
        foreach (Scene s in _scenes)
            foreach (SceneObject r in s.roots)
                r.GetComponentsInChildren(list);
    }

    public void ForEachLiveBehaviour(Action<Behaviour> action)
    {
        var list = new List<Behaviour>();
        FindComponents(list);
        foreach (Behaviour b in list)
            if (b.isActiveAndEnabled) action(b);
    }
}
