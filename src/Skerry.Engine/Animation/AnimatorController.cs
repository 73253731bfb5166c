using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// An animator controller: parameters, layers of states with clips, transitions and clip events, read from
/// assets/animators/NAME.json (the format is described on <see cref="AnimatorControllerLoader"/>).
/// </summary>
/// <remarks>
/// A named asset: scene files give an <see cref="Animator"/> its controller by name. Read once per world and shared
/// by every animator that names it; immutable once read. <see cref="Resources.UnloadUnusedAssets"/> drops the cache
/// (animators keep the controller they hold). Main thread only.
/// </remarks>
[NamedAsset]
public sealed class AnimatorController
{
    static AnimatorController()
    {
        AssetTypes.Register<AnimatorController>((w, name) => w.System<AnimationSystem>().LoadController(name));
        AssetTypes.AddReleaser(w => w.TryGetSystem<AnimationSystem>()?.ReleaseControllers());
        AssetValidator.Checks.Add(ValidateFiles);
    }

    /// <summary>Reads every assets/animators/*.json, adding each problem; returns how many files it read.</summary>
    static int ValidateFiles(World w, List<string> problems)
    {
        string dir = Path.Combine(w.assetRoot, "animators");
        if (!Directory.Exists(dir)) return 0;
        string[] files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string f in files) ReadFile(f, "animators/" + Path.GetFileName(f), problems);
        return files.Length;
    }

    internal readonly AnimatorControllerParameter[] parameterDefs;
    internal readonly Dictionary<int, int> parameterByHash = new();
    internal readonly ControllerLayer[] layers;
    internal readonly KeyframeClip[] clips;
    /// <summary>Run-time name problems already warned about, so that each is told once per controller.</summary>
    internal readonly HashSet<long> warned = new();

    internal AnimatorController(string name, AnimatorControllerParameter[] parameters, ControllerLayer[] layers, KeyframeClip[] clips)
    {
        this.name = name;
        parameterDefs = parameters;
        for (int i = 0; i < parameters.Length; i++) parameterByHash[parameters[i].nameHash] = i;
        this.layers = layers;
        this.clips = clips;
    }

    /// <summary>The controller's name (its file name without ".json").</summary>
    public string name { get; }

    /// <summary>The declared parameters, in file order.</summary>
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterDefs;

    /// <summary>Number of layers (at least one).</summary>
    public int layerCount => layers.Length;

    /// <summary>The name of a layer ("Base Layer" for layer 0 unless the file names it).</summary>
    public string GetLayerName(int layer) => layers[layer].name;

    /// <summary>True when the layer has a state of this name ("State" or "Layer.State").</summary>
    public bool HasState(int layer, string stateName)
        => layer >= 0 && layer < layers.Length && layers[layer].stateByHash.ContainsKey(Animator.StringToHash(stateName));

    /// <summary>
    /// The controller assets/animators/NAME.json of the running world, or null when there is no such file or it has
    /// errors (each logged as an error naming the file and the item).
    /// </summary>
    public static AnimatorController? Load(string name) => World.Require().System<AnimationSystem>().LoadController(name);

    /// <summary>Reads a controller file; null with <paramref name="errors"/> filled when it has problems.</summary>
    /// <param name="path">The file.</param>
    /// <param name="file">The name errors give the file ("animators/door.json").</param>
    /// <param name="errors">Receives one line per problem: "FILE: ITEM: REASON".</param>
    public static AnimatorController? ReadFile(string path, string file, List<string> errors)
    {
        if (!AssetJson.TryRead(path, out JsonElement root, out string problem))
        {
            errors.Add($"{file}: {problem}");
            return null;
        }
        return AnimatorControllerLoader.Read(root, Path.GetFileNameWithoutExtension(path), file, errors);
    }

    /// <summary>Reads a controller from JSON text; null with <paramref name="errors"/> filled when it has problems.</summary>
    public static AnimatorController? Parse(string json, string name, string file, List<string> errors)
    {
        if (!AssetJson.TryParse(json, out JsonElement root, out string problem))
        {
            errors.Add($"{file}: {problem}");
            return null;
        }
        return AnimatorControllerLoader.Read(root, name, file, errors);
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
