using System.Text;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Settings kept in a JSON file of integers, written atomically (temporary file, flush, rename) on every change,
/// so that a crash leaves the old or the new file and never a broken one.
/// </summary>
/// <remarks>
/// A symbolic link at the path stays a link: the file it leads to is the one replaced, and it keeps its mode.
/// A write that fails is tried again at the next change. A path that is not a regular file, or a file larger than
/// <see cref="MaxBytes"/>, is never read nor written: the values are kept in memory for the run.
/// </remarks>
public sealed class FileSettingsStore : SettingsStore
{
    /// <summary>The largest settings file read.</summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>How many corrupt files are kept aside (settings.json.bad, .bad.1, ...).</summary>
    const int MaxBadCopies = 100;

    readonly string _path;
    bool _refused;
    bool _failing;

    /// <summary>The file's path.</summary>
    public string path => _path;

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A corrupt file is moved aside as "*.bad" (or "*.bad.N" when
    /// that is taken) with a warning.
    /// </summary>
    public FileSettingsStore(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>The default location: settings.json in the user's configuration folder for the game.</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.Config(), "settings.json");

    void Load()
    {
        FileKind kind = FileKinds.Of(_path, out long size);
        if (kind == FileKind.Missing) return;
        string? refusal = kind switch
        {
            FileKind.Directory => "a folder",
            FileKind.Special => "not a regular file",
            _ => size > MaxBytes ? $"larger than {MaxBytes / (1 << 20)} MB ({size} bytes)" : null,
        };
        if (refusal != null)
        {
            _refused = true;
            Log.Warning($"Settings file {_path} is {refusal}; it is not read nor written, and settings are kept in memory for this run");
            return;
        }
        string? problem = null;
        try
        {
            problem = Parse(File.ReadAllBytes(_path));
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
        }
        if (problem != null) MoveAside(problem);
    }

    string? Parse(ReadOnlySpan<byte> bytes)
    {
        // Some editors start a UTF-8 file with a byte-order mark, which the JSON reader does not take.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        using JsonDocument doc = JsonDocument.Parse(bytes.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                return $"value of '{p.Name}' is not a 32-bit integer";
            read[p.Name] = v;
        }
        foreach (KeyValuePair<string, int> kv in read) values[kv.Key] = kv.Value;
        return null;
    }

    void MoveAside(string problem)
    {
        // An earlier corrupt file is kept too: the first free name of settings.json.bad, .bad.1, .bad.2, ...
        string? bad = null;
        for (int i = 0; i < MaxBadCopies && bad == null; i++)
        {
            string candidate = i == 0 ? _path + ".bad" : $"{_path}.bad.{i}";
            if (FileKinds.Of(candidate, out _) == FileKind.Missing && new FileInfo(candidate).LinkTarget == null) bad = candidate;
        }
        if (bad == null)
        {
            Log.Warning($"Settings file {_path} is {problem}; {MaxBadCopies} corrupt copies are kept beside it already, so this one is left to be replaced at the next save; starting with no settings");
            return;
        }
        try
        {
            if (new FileInfo(_path).LinkTarget != null)
            {
                // The link stays: its file's bytes are kept aside and the file is written afresh through it.
                File.Copy(File.ResolveLinkTarget(_path, returnFinalTarget: true)!.FullName, bad, overwrite: false);
                Persist();
            }
            else File.Move(_path, bad, overwrite: false);
            Log.Warning($"Settings file {_path} is {problem}; moved aside to {bad}, starting with no settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {_path} is {problem} and could not be moved aside ({e.Message}); starting with no settings");
        }
    }

    /// <inheritdoc/>
    protected override void Persist()
    {
        if (_refused) return;
        string target = _path;
        string? tmp = null;
        try
        {
            // A link stays a link: what is replaced is the file it leads to.
            if (new FileInfo(_path).LinkTarget != null) target = File.ResolveLinkTarget(_path, returnFinalTarget: true)?.FullName ?? _path;
            FileKind kind = FileKinds.Of(target, out _);
            if (kind is FileKind.Directory or FileKind.Special) throw new IOException($"{target} is not a regular file");
            string? dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            tmp = target + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] data = Encoding.UTF8.GetBytes(Text());
                fs.Write(data, 0, data.Length);
                fs.Flush(flushToDisk: true);
            }
            if (kind == FileKind.Regular && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
            File.Move(tmp, target, overwrite: true);
            if (_failing) Log.Info($"Settings are written to {_path} again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per spell of failures; the next change tries again.
            if (!_failing) Log.Warning($"Settings cannot be written to {_path} ({e.Message}); values are kept in memory and saved at the next change that can be written");
            _failing = true;
            if (tmp != null) try { File.Delete(tmp); } catch (Exception) { }
        }
    }

    string Text()
    {
        var sb = new StringBuilder("{\n");
        int i = 0;
        foreach (KeyValuePair<string, int> kv in values)
        {
            sb.Append("  ").Append(JsonSerializer.Serialize(kv.Key)).Append(": ").Append(kv.Value);
            sb.Append(++i < values.Count ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }
}
