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
    /// A check of the game's own over the scenes as built (never run): the build list's scene names in order, and
    /// the objects of every scene file that built without errors, by scene name. It appends one line per problem.
    /// </summary>
    public delegate void ScenesCheck(IReadOnlyList<string> buildNames, IReadOnlyDictionary<string, IReadOnlyList<SceneObject>> scenes, List<string> problems);

    /// <summary>
    /// Every problem as one line naming the file where it is: "FILE: object 'ID' component 'TYPE' field 'NAME': REASON"
    /// for scenes, parts and prefabs, "FILE: line L, column C: not valid JSON: ..." for any asset file that does not
    /// parse. Each problem is given once, however many scenes or instances meet it.
    /// </summary>
    /// <remarks>Makes and disposes a world of its own: call it while no other world runs.</remarks>
    public static List<string> Validate(string assetRoot, out int filesChecked) => Validate(assetRoot, out filesChecked, null);

    /// <summary>As <see cref="Validate(string, out int)"/>, with <paramref name="scenesCheck"/> run over the built scenes after the engine's checks.</summary>
    public static List<string> Validate(string assetRoot, out int filesChecked, ScenesCheck? scenesCheck)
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

        // Sprites first: a broken image is said by its own line, not by every field that names it.
        HashSet<string> brokenSprites = Sprite.CheckFiles(assetRoot, problems, out int spriteFiles);
        filesChecked += spriteFiles;
        var brokenMaterials = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(Path.Combine(assetRoot, "materials")))
        {
            filesChecked += Directory.GetFiles(Path.Combine(assetRoot, "materials"), "*.json").Length;
            foreach (SceneError e in Material.ValidateFiles(assetRoot))
            {
                problems.Add(e.ToString());
                brokenMaterials.Add(Path.GetFileNameWithoutExtension(e.file));
            }
        }
        var read = new List<string>();
        var materials = new Dictionary<Material, (string file, string id)>();
        var built = new Dictionary<string, IReadOnlyList<SceneObject>>(StringComparer.Ordinal);
        foreach (string file in Files(assetRoot, "scenes", "*.scene.json"))
        {
            filesChecked++;
            string name = Path.GetFileName(file)[..^".scene.json".Length];
            SceneBuilder b = world.scenes.Stage(name, read);
            Report(b, problems, materials);
            if (b.errors.Count == 0) built[name] = b.staged;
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
        scenesCheck?.Invoke(build.names, built, problems);
        problems.RemoveAll(l => NamesBroken(l, "Sprite", brokenSprites) || NamesBroken(l, "Material", brokenMaterials));
        return Once(problems);
    }

    /// <summary>True when <paramref name="line"/> only says that a broken file of its kind could not be found by name.</summary>
    static bool NamesBroken(string line, string kind, HashSet<string> broken)
    {
        if (broken.Count == 0) return false;
        string lead = $"no {kind} asset named '";
        int at = line.IndexOf(lead, StringComparison.Ordinal);
        if (at < 0) return false;
        int start = at + lead.Length, end = line.IndexOf('\'', start);
        return end > start && broken.Contains(line[start..end]);
    }

    /// <summary>A staged scene's or prefab's problems, then what its components say of their own fields and what its animators would miss once bound.</summary>
    static void Report(SceneBuilder b, List<string> problems, Dictionary<Material, (string file, string id)> materials)
    {
        // A prefab file that does not read leaves its instances out of the scene: what pointed into them is its
        // consequence, not a problem of its own, so the prefab's line stands alone (and first).
        bool brokenPrefab = false;
        foreach (SceneError e in b.errors) brokenPrefab |= e.file.StartsWith("prefabs/", StringComparison.Ordinal);
        foreach (SceneError e in b.errors)
            if (!brokenPrefab || e.file.StartsWith("prefabs/", StringComparison.Ordinal) || !e.ToString().Contains("reference to nothing", StringComparison.Ordinal))
                problems.Add(e.ToString());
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
