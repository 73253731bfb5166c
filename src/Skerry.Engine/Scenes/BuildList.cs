using System.Text.Json;

namespace Skerry.Engine;

/// <summary>The scenes of the build in index order, read from assets/scenes/build.json ({"scenes": ["menu", ...]}).</summary>
internal sealed class BuildList
{
    public readonly List<string> names = new();
    public string? problem;

    public static BuildList Read(string assetRoot)
    {
        var list = new BuildList();
        string path = Path.Combine(assetRoot, "scenes", "build.json");
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                list.problem = "scenes/build.json: expected {\"scenes\": [names...]}";
                return list;
            }
            foreach (JsonElement e in scenes.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) list.problem = "scenes/build.json: scene names must be strings";
                else list.names.Add(e.GetString()!);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            list.problem = "scenes/build.json: " + e.Message;
        }
        return list;
    }

    public int IndexOf(string name) => names.IndexOf(name);
}
