namespace Skerry.Engine;

/// <summary>A loaded (or loading) scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, string? path)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.path = path;
    }

    /// <summary>The scene's name (its file name without ".scene.json").</summary>
    public string name { get; }
    /// <summary>Index in the build list, or -1.</summary>
    public int buildIndex { get; }
    /// <summary>The file the scene came from, if any.</summary>
    public string? path { get; }
    /// <summary>True while the scene is loaded.</summary>
    public bool isLoaded { get; internal set; }
    /// <summary>Number of root objects.</summary>
    public int rootCount => roots.Count;

    /// <summary>The root objects in order.</summary>
    public SceneObject[] GetRootObjects() => roots.ToArray();

    /// <summary>Appends the root objects to a caller-owned list.</summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <inheritdoc/>
    public override string ToString() => name;
}

/// <summary>How a scene load treats the loaded scenes.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every scene (but the objects kept on load), then load.</summary>
    Single,
    /// <summary>Load beside the loaded scenes.</summary>
    Additive,
}
