namespace Skerry.Engine;

/// <summary>Checks every scene and prefab (and other registered asset kinds) of an asset folder without running them.</summary>
public static class AssetValidator
{
    /// <summary>
    /// Extra checks registered by engine services (animator controllers, sound descriptions ...): each appends its
    /// problems to the list and returns how many files it checked.
    /// </summary>
    internal static readonly List<Func<World, List<string>, int>> Checks = new();

    /// <summary>Every problem as one line "FILE: object 'ID' component 'TYPE' field 'NAME': REASON".</summary>
    /// <remarks>Makes and disposes a world of its own: call it while no other world runs.</remarks>
    public static List<string> Validate(string assetRoot, out int filesChecked)
    {
        var problems = new List<string>();
        filesChecked = 0;
        var sink = new MemoryLogSink();
        using var world = new World(new WorldOptions { assetRoot = assetRoot, logSinks = new ILogSink[] { sink } });
        if (!Directory.Exists(assetRoot))
        {
            problems.Add($"{assetRoot}: no asset folder");
            return problems;
        }
        BuildList build = world.scenes.build;
        filesChecked++;
        if (build.problem != null) problems.Add(build.problem);
        foreach (string name in build.names)
            if (!File.Exists(world.scenes.PathOf(name))) problems.Add($"scenes/build.json: scene '{name}' has no file scenes/{name}.scene.json");

        var read = new List<string>();
        foreach (string file in Files(assetRoot, "scenes", "*.scene.json"))
        {
            filesChecked++;
            string name = Path.GetFileName(file)[..^".scene.json".Length];
            SceneBuilder b = world.scenes.Stage(name, read);
            foreach (SceneError e in b.errors) problems.Add(e.ToString());
        }
        // A part no scene includes is checked for its form only: its references point into a scene.
        foreach (string part in SceneParts.AllPartNames(Path.Combine(assetRoot, "scenes")))
        {
            filesChecked++;
            if (read.Contains(part)) continue;
            var errors = new List<SceneError>();
            SceneDocument.Read(Path.Combine(assetRoot, part), part, errors, allowInclude: true);
            foreach (SceneError e in errors) problems.Add(e.ToString());
        }
        foreach (string file in Files(assetRoot, "prefabs", "*.prefab.json"))
        {
            filesChecked++;
            string name = Path.GetFileName(file)[..^".prefab.json".Length];
            Prefab? p = Prefab.Load(world, name, out IReadOnlyList<SceneError> own);
            if (p == null)
            {
                foreach (SceneError e in own) problems.Add(e.ToString());
                continue;
            }
            var builder = new SceneBuilder(world);
            builder.BuildPrefab(p, name);
            foreach (SceneError e in builder.errors) problems.Add(e.ToString());
        }
        if (Directory.Exists(Path.Combine(assetRoot, "materials")))
        {
            filesChecked += Directory.GetFiles(Path.Combine(assetRoot, "materials"), "*.json").Length;
            foreach (SceneError e in Material.ValidateFiles(assetRoot)) problems.Add(e.ToString());
        }
        // The services register their checks from the static constructors this runs.
        AssetTypes.EnsureEngineTypes();
        foreach (string clip in AudioClipLoader.Names(assetRoot))
        {
            filesChecked++;
            try { AudioClipLoader.Check(Path.Combine(assetRoot, "audio", clip + ".json"), "audio/" + clip + ".json"); }
            catch (AudioDescriptionException e) { problems.Add(e.Message); }
            catch (IOException e) { problems.Add($"audio/{clip}.json: unreadable: {e.Message}"); }
        }
        foreach (Func<World, List<string>, int> check in Checks) filesChecked += check(world, problems);
        return problems;
    }

    static IEnumerable<string> Files(string root, string folder, string pattern)
    {
        string dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        string[] files = Directory.GetFiles(dir, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
