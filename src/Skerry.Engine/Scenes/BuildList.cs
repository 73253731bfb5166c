using System.Text.Json;

namespace Skerry.Engine;

/// <summary>The scenes of the build in index order, read from assets/scenes/build.json ({"scenes": ["menu", ...]}).</summary>
public sealed class BuildList
{
    const string File = "scenes/build.json";

    /// <summary>The entries in index order; one that is not a plain scene name stays in its place but never loads.</summary>
    public readonly List<string> names = new();
    /// <summary>Every problem of the file, one line each.</summary>
    public readonly List<string> problems = new();

    /// <summary>True when the file was read and lists no scene at all.</summary>
    public bool empty { get; private set; }

    /// <summary>The first problem, or null.</summary>
    public string? problem => problems.Count > 0 ? problems[0] : null;

    /// <summary>Reads the build list of an asset folder; a missing or malformed file gives an empty list with its problem.</summary>
    public static BuildList Read(string assetRoot)
    {
        var list = new BuildList();
        if (!AssetJson.TryRead(Path.Combine(assetRoot, "scenes", "build.json"), out JsonElement root, out string reason))
        {
            list.problems.Add($"{File}: {reason}");
            return list;
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            list.problems.Add($"{File}: expected {{\"scenes\": [names...]}}");
            return list;
        }
        if (scenes.GetArrayLength() == 0)
        {
            list.empty = true;
            list.problems.Add($"{File}: the build list holds no scenes; the game starts in scene 0, so it needs one at least");
            return list;
        }
        int index = 0;
        foreach (JsonElement e in scenes.EnumerateArray())
        {
            string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (name == null) list.problems.Add($"{File}: scene {index}: scene names must be strings");
            else if (!IsSceneName(name)) list.problems.Add($"{File}: scene {index}: '{name}' is not a scene name of the scenes folder (letters, digits, '_', '-' and '.')");
            // An entry keeps its place either way: the indices after it still name the same scenes.
            list.names.Add(name ?? "");
            index++;
        }
        return list;
    }

    /// <summary>A scene name is a file name in the scenes folder: no folders, no way out of it.</summary>
    public static bool IsSceneName(string name)
    {
        if (name.Length == 0 || name == "." || name == ".." || name.Contains("..")) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name) => names.IndexOf(name);
}
