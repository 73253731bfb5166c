using System.Text;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// Settings kept in a JSON file of integers, written atomically (temporary file, flush, rename) on every change,
/// so that a crash leaves the old or the new file and never a broken one.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    readonly string _path;
    bool _writable = true;

    /// <summary>The file's path.</summary>
    public string path => _path;

    /// <summary>Opens the store at <paramref name="path"/>. A corrupt file is moved aside as "*.bad" with a warning.</summary>
    public FileSettingsStore(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>The default location: settings.json in the user's configuration folder for the game.</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.Config(), "settings.json");

    void Load()
    {
        if (!File.Exists(_path)) return;
        string? problem = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(_path);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "not a JSON object";
            else
            {
                var read = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    {
                        problem = $"value of '{p.Name}' is not a 32-bit integer";
                        break;
                    }
                    read[p.Name] = v;
                }
                if (problem == null)
                    foreach (KeyValuePair<string, int> kv in read) values[kv.Key] = kv.Value;
            }
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        catch (IOException e)
        {
            problem = "unreadable: " + e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = "unreadable: " + e.Message;
        }
        if (problem == null) return;
        string bad = _path + ".bad";
        try
        {
            File.Move(_path, bad, overwrite: true);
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
        if (!_writable) return;
        string tmp = _path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var sb = new StringBuilder("{\n");
            int i = 0;
            foreach (KeyValuePair<string, int> kv in values)
            {
                sb.Append("  ").Append(JsonSerializer.Serialize(kv.Key)).Append(": ").Append(kv.Value);
                sb.Append(++i < values.Count ? ",\n" : "\n");
            }
            sb.Append("}\n");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] data = Encoding.UTF8.GetBytes(sb.ToString());
                fs.Write(data, 0, data.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            Log.Warning($"Settings cannot be written to {_path} ({e.Message}); values are kept in memory for this run");
            try { File.Delete(tmp); } catch (Exception) { }
        }
    }
}
