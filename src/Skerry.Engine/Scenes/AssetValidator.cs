namespace Skerry.Engine;

/// <summary>Checks every scene and prefab (and other registered asset kinds) of an asset folder without running them.</summary>
public static class AssetValidator
{
    /// <summary>
    /// Extra checks registered by engine services (animator controllers, sound descriptions ...): each appends its
    /// problems to the list and returns how many files it checked.
    /// </summary>
    internal static readonly List<Func<World, List<string>, int>> Checks = new();

    /// <summary>
    /// Every problem as one line naming the file where it is: "FILE: object 'ID' component 'TYPE' field 'NAME': REASON"
    /// for scenes, parts and prefabs, "FILE: line L, column C: not valid JSON: ..." for any asset file that does not
    /// parse. Each problem is given once, however many scenes or instances meet it.
    /// </summary>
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
        foreach (string p in build.problems) problems.Add(p);
        foreach (string name in build.names)
            if (BuildList.IsSceneName(name) && !File.Exists(world.scenes.PathOf(name))) problems.Add($"scenes/build.json: scene '{name}' has no file scenes/{name}.scene.json");

        var read = new List<string>();
        var materials = new Dictionary<Material, (string file, string id)>();
        foreach (string file in Files(assetRoot, "scenes", "*.scene.json"))
        {
            filesChecked++;
            string name = Path.GetFileName(file)[..^".scene.json".Length];
            SceneBuilder b = world.scenes.Stage(name, read);
            Report(b, problems, materials);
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
            Report(builder, problems, materials);
        }
        if (Directory.Exists(Path.Combine(assetRoot, "materials")))
        {
            filesChecked += Directory.GetFiles(Path.Combine(assetRoot, "materials"), "*.json").Length;
            foreach (SceneError e in Material.ValidateFiles(assetRoot)) problems.Add(e.ToString());
        }
        string shaders = Path.Combine(assetRoot, "shaders");
        ShaderFiles.CheckFolder(shaders, problems, out int shaderFiles);
        filesChecked += shaderFiles;
        var missing = new HashSet<string>(StringComparer.Ordinal);
        foreach ((Material m, (string file, string id)) in materials)
            foreach (string needed in ShaderFiles.SurfaceFiles(shaders, m.shader))
                if (!File.Exists(Path.Combine(shaders, needed)) && missing.Add(needed))
                    problems.Add($"shaders/{needed}: missing (shader '{m.shader}' of material '{m.name}', named by {file} object '{id}')");
        // The services register their checks from the static constructors this runs.
        AssetTypes.EnsureEngineTypes();
        foreach (string clip in AudioClipLoader.Names(assetRoot))
        {
            filesChecked++;
            try { AudioClipLoader.Check(Path.Combine(assetRoot, "audio", clip + ".json"), "audio/" + clip + ".json"); }
            catch (AudioDescriptionException e) { problems.Add(e.Message); }
        }
        foreach (Func<World, List<string>, int> check in Checks) filesChecked += check(world, problems);
        return Once(problems);
    }

    /// <summary>A staged scene's or prefab's problems, then what its components say of their own fields and what its animators would miss once bound.</summary>
    static void Report(SceneBuilder b, List<string> problems, Dictionary<Material, (string file, string id)> materials)
    {
        foreach (SceneError e in b.errors) problems.Add(e.ToString());
        if (b.errors.Count > 0) return;
        foreach ((Material m, (string file, string id) at) in b.materials) materials.TryAdd(m, at);
        var own = new List<(string field, string reason)>();
        foreach (SceneObject o in b.staged)
            foreach (Component c in o.components)
            {
                if (c is IFieldCheck check)
                {
                    own.Clear();
                    check.CheckFields(own);
                    (string file, string id) = b.OriginOf(o);
                    foreach ((string field, string reason) in own)
                        problems.Add(new SceneError(file, id, c.GetType().Name, field, reason).ToString());
                }
                if (c is not Animator { runtimeAnimatorController: { } controller }) continue;
                (string afile, string aid) = b.OriginOf(o);
                foreach (string reason in Animator.UnboundTargets(o.node, controller))
                    problems.Add(new SceneError(afile, aid, "Animator", null, reason).ToString());
            }
    }

    /// <summary>Problem lines in the order found, each kept once.</summary>
    static List<string> Once(List<string> lines)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var once = new List<string>(lines.Count);
        foreach (string l in lines)
            if (seen.Add(l)) once.Add(l);
        return once;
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
