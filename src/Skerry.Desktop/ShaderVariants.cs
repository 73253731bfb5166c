using System.Text;

namespace Skerry.Desktop;

/// <summary>
/// The compiled variants of each shader, one per set of keywords switched on in a material: found by name and
/// keyword set without allocating, made once per set.
/// </summary>
/// <remarks>
/// A variant's source is the shader's with one <c>#define KEYWORD</c> line per keyword after its <c>#version</c> line.
/// Only plain identifiers become defines: anything else in a keyword is left out (and reported once by the library),
/// so a material's keywords can never change the program's text beyond naming a define. Main thread.
/// </remarks>
internal sealed class ShaderVariants<T> where T : class
{
    sealed record Entry(string[] keywords, T value);

    readonly Dictionary<string, List<Entry>> _byName = new(StringComparer.Ordinal);

    /// <summary>The variant of a shader compiled for exactly the material's keywords, or null.</summary>
    public T? Find(string name, Material? material)
    {
        if (!_byName.TryGetValue(name, out List<Entry>? list)) return null;
        int count = Usable(material);
        for (int i = 0; i < list.Count; i++)
        {
            string[] kw = list[i].keywords;
            if (kw.Length != count) continue;
            bool all = true;
            for (int k = 0; k < kw.Length && all; k++) all = material!.IsKeywordEnabled(kw[k]);
            if (all) return list[i].value;
        }
        return null;
    }

    /// <summary>Keeps a variant for the material's keyword set.</summary>
    public void Add(string name, string[] keywords, T value)
    {
        if (!_byName.TryGetValue(name, out List<Entry>? list)) _byName[name] = list = new List<Entry>(1);
        list.Add(new Entry(keywords, value));
    }

    /// <summary>Every variant kept, with its shader's name.</summary>
    public IEnumerable<(string name, string[] keywords, T value)> All()
    {
        foreach (KeyValuePair<string, List<Entry>> kv in _byName)
            foreach (Entry e in kv.Value) yield return (kv.Key, e.keywords, e.value);
    }

    /// <summary>Forgets one variant.</summary>
    public void Remove(string name, T value)
    {
        if (!_byName.TryGetValue(name, out List<Entry>? list)) return;
        list.RemoveAll(e => ReferenceEquals(e.value, value));
        if (list.Count == 0) _byName.Remove(name);
    }

    /// <summary>Forgets every variant.</summary>
    public void Clear() => _byName.Clear();

    /// <summary>The material's usable keywords, sorted: the key of its variant.</summary>
    public static string[] KeywordsOf(Material? material)
    {
        int n = Usable(material);
        if (n == 0) return Array.Empty<string>();
        var list = new List<string>(n);
        for (int i = 0; i < material!.keywordCount; i++)
        {
            string k = material.GetKeyword(i);
            if (IsIdentifier(k)) list.Add(k);
        }
        list.Sort(StringComparer.Ordinal);
        return list.ToArray();
    }

    static int Usable(Material? material)
    {
        if (material == null) return 0;
        int n = 0;
        for (int i = 0; i < material.keywordCount; i++) if (IsIdentifier(material.GetKeyword(i))) n++;
        return n;
    }

    /// <summary>True for a keyword that may become a define: a letter or underscore, then letters, digits, underscores.</summary>
    public static bool IsIdentifier(string keyword)
    {
        if (string.IsNullOrEmpty(keyword) || keyword.Length > 64) return false;
        for (int i = 0; i < keyword.Length; i++)
        {
            char c = keyword[i];
            bool ok = c == '_' || (c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z') || (i > 0 && c >= '0' && c <= '9');
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The source with a define per keyword after its #version line (at the top when it has none).</summary>
    public static string WithDefines(string source, string[] keywords)
    {
        if (keywords.Length == 0) return source;
        var defines = new StringBuilder();
        foreach (string k in keywords) defines.Append("#define ").Append(k).Append('\n');
        // GLSL wants #version before anything but comments: the defines go right after its line.
        int at = 0;
        int line = source.StartsWith("#version", StringComparison.Ordinal) ? 0 : source.IndexOf("\n#version", StringComparison.Ordinal) + 1;
        if (line > 0 || source.StartsWith("#version", StringComparison.Ordinal))
        {
            int end = source.IndexOf('\n', line);
            at = end < 0 ? source.Length : end + 1;
        }
        string head = source.Substring(0, at);
        if (at == source.Length && !head.EndsWith('\n')) head += "\n";
        return head + defines + source.Substring(at);
    }
}
