/*
 * Reads the shader folder as plain text and appends each problem it finds, as one message, to a
 * list the caller owns. CheckFolder runs in two stages: CheckFile first goes through the files one
 * at a time in sorted order, then CheckCycles follows the includes between them. Both stages pass
 * each line through StripComments, whose inComment flag the caller must carry from line to line,
 * starting at false for each file. Nothing is kept between calls, and a file that can't be read
 * becomes a message or an empty include list, not an exception.
 */
namespace Skerry.Engine;

/// <summary>
/// Checks the GLSL files of assets/shaders/ without a GPU: that a shader the assets use has its files, that every
/// <c>#include "FILE"</c> names a file there, and a plain sanity check of each file (a <c>#version</c> first, a
/// <c>main</c>, brackets that pair up). The backend's compiler has the last word; this catches what breaks a file
/// outright before anyone opens a window.
/// </summary>
internal static class ShaderFiles
{
    /// <summary>The files a surface shader is made of: NAME.fs with NAME.vs, or surface.vs when it has none.</summary>
    public static string[] SurfaceFiles(string shadersFolder, string name)
        => new[] { File.Exists(Path.Combine(shadersFolder, name + ".vs")) ? name + ".vs" : "surface.vs", name + ".fs" };

    /// <summary>Every problem of the folder's .vs, .fs and .glsl files, one line each, in file order.</summary>
    public static void CheckFolder(string shadersFolder, List<string> problems, out int files)
    {
        // Set before the early return, so a missing folder gives zero files and no problem; a
        // caller who needs the folder must look at the count.
        files = 0;
        if (!Directory.Exists(shadersFolder)) return;
        var all = new List<string>();
        foreach (string pattern in new[] { "*.vs", "*.fs", "*.glsl" }) all.AddRange(Directory.GetFiles(shadersFolder, pattern));
        // Directory.GetFiles promises no order, so the sort is what keeps the messages in the same
        // order on every machine.
        all.Sort(StringComparer.Ordinal);
        foreach (string f in all)
        {
            files++;
            CheckFile(shadersFolder, Path.GetFileName(f), problems);
        }
        CheckCycles(shadersFolder, all, problems);
    }

    /// <summary>One line per #include that leads back to the file it is in, however many files lie between.</summary>
    static void CheckCycles(string folder, List<string> all, List<string> problems)
    {
        // Every file's includes are read once here, so the searches below work from memory.
        var includes = new Dictionary<string, List<(string name, int line)>>(StringComparer.Ordinal);
        foreach (string f in all) includes[Path.GetFileName(f)] = Includes(Path.Combine(folder, Path.GetFileName(f)));
        foreach (string f in all)
        {
            string start = Path.GetFileName(f);
            // Each include starts with a fresh seen set, because a set left from an earlier search
            // would cut this one short. If a.glsl and b.glsl include each other, both get a line;
            // a file that merely includes one of them gets none.
            foreach ((string name, int line) in includes[start])
                if (Reaches(name, start, includes, new HashSet<string>(StringComparer.Ordinal)))
                    problems.Add($"shaders/{start}: line {line}: #include \"{name}\" leads back to {start} (an include cycle)");
        }
    }

    static bool Reaches(string from, string target, Dictionary<string, List<(string name, int line)>> includes, HashSet<string> seen)
    {
        // The target is tested before the seen set, so arriving back at the start counts as a hit.
        // The set then ends loops that don't pass through the target, which would otherwise
        // recurse forever.
        if (from == target) return true;
        if (!seen.Add(from) || !includes.TryGetValue(from, out List<(string name, int line)>? next)) return false;
        foreach ((string name, _) in next)
            if (Reaches(name, target, includes, seen)) return true;
        return false;
    }

    static List<(string name, int line)> Includes(string path)
    {
        var found = new List<(string, int)>();
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        bool inComment = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string code = StripComments(lines[i], ref inComment).Trim();
            if (!code.StartsWith('#')) continue;
            string directive = code[1..].TrimStart();
            if (!directive.StartsWith("include", StringComparison.Ordinal)) continue;
            string rest = directive["include".Length..].Trim();
            // The length test keeps a lone quote from serving as both ends. Malformed includes are
            // skipped silently, as CheckInclude reports them.
            if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') found.Add((rest[1..^1], i + 1));
        }
        return found;
    }

    static void CheckFile(string folder, string fileName, List<string> problems)
    {
        string shown = "shaders/" + fileName;
        string text;
        try { text = File.ReadAllText(Path.Combine(folder, fileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{shown}: unreadable: {e.Message}");
            return;
        }
        // A .glsl file is meant to be included, so it needs neither a #version nor a main.
        bool program = !fileName.EndsWith(".glsl", StringComparison.Ordinal);
        string[] lines = text.Split('\n');
        bool sawCode = false, sawMain = false, inComment = false;
        var open = new Stack<(char c, int line)>();
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also removes the '\r' that splitting on '\n' leaves in files with Windows line
            // endings.
            string code = StripComments(lines[i], ref inComment).Trim();
            if (code.Length == 0) continue;
            int lineNo = i + 1;
            if (code.StartsWith('#'))
            {
                string directive = code[1..].TrimStart();
                if (program && !sawCode && !directive.StartsWith("version", StringComparison.Ordinal))
                    problems.Add($"{shown}: line {lineNo}: the first line must be #version");
                if (directive.StartsWith("include", StringComparison.Ordinal)) CheckInclude(folder, shown, lineNo, directive, problems);
                // Set after the first line of code whatever it holds, so the #version message
                // appears at most once per file.
                sawCode = true;
                // Skips the bracket count, so brackets inside a macro definition don't have to
                // pair up on their line.
                continue;
            }
            if (program && !sawCode) problems.Add($"{shown}: line {lineNo}: the first line must be #version");
            sawCode = true;
            if (code.Contains("void main", StringComparison.Ordinal)) sawMain = true;
            foreach (char c in code)
            {
                if (c is '(' or '{' or '[') open.Push((c, lineNo));
                else if (c is ')' or '}' or ']')
                {
                    char want = c == ')' ? '(' : c == '}' ? '{' : '[';
                    // For "(]" the wanted opener is '[' but the top of the stack is '(', so the
                    // ']' is reported.
                    if (open.Count == 0 || open.Peek().c != want)
                    {
                        problems.Add($"{shown}: line {lineNo}: '{c}' closes nothing");
                        // After one mismatch the stack no longer matches the text and would
                        // produce follow-on messages, so the file's check ends here, without the
                        // closing tests below.
                        return;
                    }
                    open.Pop();
                }
            }
        }
        if (open.Count > 0) problems.Add($"{shown}: line {open.Peek().line}: '{open.Peek().c}' is never closed");
        else if (inComment) problems.Add($"{shown}: a /* comment is never closed");
        if (program && !sawMain) problems.Add($"{shown}: no 'void main()'");
    }

    static void CheckInclude(string folder, string shown, int line, string directive, List<string> problems)
    {
        string rest = directive["include".Length..].Trim();
        if (rest.Length < 2 || rest[0] != '"' || rest[^1] != '"')
        {
            problems.Add($"{shown}: line {line}: expected #include \"FILE\"");
            return;
        }
        string name = rest[1..^1];
        // Only a bare file name gets as far as the lookup, which keeps it inside the folder; any
        // name containing ".." is refused, even "a..b".
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
            problems.Add($"{shown}: line {line}: #include \"{name}\" must name a file of the shaders folder");
        else if (!File.Exists(Path.Combine(folder, name)))
            problems.Add($"{shown}: line {line}: #include \"{name}\": no such file shaders/{name}");
    }

    static string StripComments(string line, ref bool inComment)
    {
        var sb = new System.Text.StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            if (inComment)
            {
                if (line[i] == '*' && i + 1 < line.Length && line[i + 1] == '/')
                {
                    inComment = false;
                    // Steps over the '/', which could otherwise pair with a following '/' and be
                    // taken for a line comment.
                    i++;
                }
                continue;
            }
            if (line[i] == '/' && i + 1 < line.Length && line[i + 1] == '/') break;
            if (line[i] == '/' && i + 1 < line.Length && line[i + 1] == '*')
            {
                inComment = true;
                i++;
                continue;
            }
            sb.Append(line[i]);
        }
        return sb.ToString();
    }
}
