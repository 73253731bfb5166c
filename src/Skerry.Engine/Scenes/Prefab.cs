using System.Numerics;

namespace Skerry.Engine;

/// <summary>A named prefab asset (assets/prefabs/NAME.prefab.json): a template of objects to instantiate.</summary>
/// <remarks>Parsed once per world and kept until <see cref="Resources.UnloadUnusedAssets"/>.</remarks>
public sealed class Prefab
{
    internal readonly SceneDocument document;
    int _instances;

    /// <summary>The prefab's name.</summary>
    public string name { get; }

    Prefab(string name, SceneDocument document)
    {
        this.name = name;
        this.document = document;
    }

    /// <summary>The prefab of this name, or null (with the file's problems logged) when it is missing or malformed.</summary>
    public static Prefab? Find(string name) => Load(World.Require(), name);

    internal static Prefab? Load(World w, string name)
    {
        bool fresh = !w.scenes.prefabs.ContainsKey(name);
        Prefab? p = Load(w, name, out IReadOnlyList<SceneError> problems);
        if (fresh)
            foreach (SceneError e in problems) Log.Error(e.ToString());
        return p;
    }

    /// <summary>The prefab of this name, or null with the problems of its file (none when there is no such file).</summary>
    internal static Prefab? Load(World w, string name, out IReadOnlyList<SceneError> problems)
    {
        Dictionary<string, (Prefab? prefab, List<SceneError> problems)> cache = w.scenes.prefabs;
        if (cache.TryGetValue(name, out var known))
        {
            problems = known.problems;
            return known.prefab;
        }
        var errors = new List<SceneError>();
        Prefab? p = null;
        string path = Path.Combine(w.assetRoot, "prefabs", name + ".prefab.json");
        if (!name.Contains("..") && !Path.IsPathRooted(name) && File.Exists(path))
        {
            SceneDocument doc = SceneDocument.Read(path, "prefabs/" + name + ".prefab.json", errors);
            if (errors.Count == 0) p = new Prefab(name, doc);
        }
        cache[name] = (p, errors);
        problems = errors;
        return p;
    }

    internal static void ReleaseAll(World w) => w.scenes.prefabs.Clear();

    internal SceneObject Instantiate(SceneNode? parent, Vector3? position, Quaternion? rotation)
    {
        World w = World.Require();
        var builder = new SceneBuilder(w);
        SceneObject? root = builder.BuildPrefab(this, $"{name}({++_instances})");
        if (root == null || builder.errors.Count > 0) throw new SceneLoadException(builder.errors);
        Scene scene = parent?.sceneObject.scene ?? w.scenes.activeScene;
        w.Bring(builder.staged, scene, parent, runValidate: true, position, rotation);
        return root;
    }
}
