namespace Skerry.Engine;

/// <summary>
/// Reads a scene file with the part files it includes (and those they include): one id space across all of them.
/// </summary>
/// <remarks>
/// Part paths are written relative to the scenes folder (<c>"include": ["game/shore.part.json"]</c>) and must stay
/// inside it. The documents come in build order, as if each include stood at the top of its file: a file's parts in
/// the order listed, then its own objects.
/// </remarks>
internal static class SceneParts
{
    const string Suffix = ".part.json";

    /// <summary>The documents of a scene and its parts, in build order; every problem goes to errors.</summary>
    public static List<SceneDocument> Read(string scenesFolder, string scenePath, string displayName, List<SceneError> errors)
    {
        var docs = new List<SceneDocument>();
        var chain = new List<string>();
        var included = new HashSet<string>(StringComparer.Ordinal);
        Add(scenesFolder, scenePath, displayName, docs, chain, included, errors);
        CheckIds(docs, errors);
        return docs;
    }

    static void Add(string folder, string path, string displayName, List<SceneDocument> docs, List<string> chain,
        HashSet<string> included, List<SceneError> errors)
    {
        SceneDocument doc = SceneDocument.Read(path, displayName, errors, allowInclude: true);
        chain.Add(displayName);
        foreach (string part in doc.includes)
        {
            string partName = "scenes/" + part;
            if (!IsPartPath(folder, part, out string full))
            {
                errors.Add(new SceneError(displayName, null, null, "include", $"'{part}' is not a part file under the scenes folder (NAME/PART{Suffix})"));
                continue;
            }
            if (chain.Contains(partName))
            {
                int from = chain.IndexOf(partName);
                string loop = string.Join(" -> ", chain.GetRange(from, chain.Count - from)) + " -> " + partName;
                errors.Add(new SceneError(displayName, null, null, "include", $"include cycle: {loop}"));
                continue;
            }
            if (!included.Add(partName))
            {
                errors.Add(new SceneError(displayName, null, null, "include", $"part {partName} is included more than once"));
                continue;
            }
            if (!File.Exists(full))
            {
                errors.Add(new SceneError(displayName, null, null, "include", $"no part file {partName}"));
                continue;
            }
            Add(folder, full, partName, docs, chain, included, errors);
        }
        docs.Add(doc);
        chain.RemoveAt(chain.Count - 1);
    }

    static bool IsPartPath(string folder, string part, out string full)
    {
        full = "";
        if (!part.EndsWith(Suffix, StringComparison.Ordinal) || Path.IsPathRooted(part) || part.Contains('\\')) return false;
        foreach (string segment in part.Split('/'))
            if (segment is "" or "." or "..") return false;
        full = Path.Combine(folder, part);
        return true;
    }

    /// <summary>Ids are unique across the scene and all its parts; a duplicate across files names both.</summary>
    static void CheckIds(List<SceneDocument> docs, List<SceneError> errors)
    {
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (SceneDocument doc in docs)
            foreach (SceneDocument.ObjectEntry entry in doc.objects)
            {
                if (!owner.TryGetValue(entry.id, out string? first)) owner[entry.id] = doc.file;
                else if (first != doc.file) errors.Add(new SceneError(doc.file, entry.id, null, null, $"duplicate id (also in {first})"));
            }
    }

    /// <summary>Every part file under the scenes folder, as "scenes/..." names, in order.</summary>
    public static List<string> AllPartNames(string scenesFolder)
    {
        var names = new List<string>();
        if (!Directory.Exists(scenesFolder)) return names;
        // Links are not followed: one that leads back up would make the walk endless.
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (string f in Directory.GetFiles(scenesFolder, "*" + Suffix, walk))
            names.Add("scenes/" + Path.GetRelativePath(scenesFolder, f).Replace('\\', '/'));
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
