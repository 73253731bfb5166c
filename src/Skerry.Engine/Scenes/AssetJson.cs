using System.Text.Json;
using System.Text.RegularExpressions;

namespace Skerry.Engine;

/// <summary>
/// The one reader of the asset folder's JSON files (scenes, parts, prefabs, materials, animator controllers, sound
/// descriptions, the build list): comments and trailing commas allowed, and one way of telling what is wrong.
/// </summary>
/// <remarks>
/// A problem is a reason the caller puts after its file name, so every loader's line reads
/// "FILE: line L, column C: not valid JSON: WHAT" or "FILE: unreadable: WHAT". Lines and columns count from 1.
/// </remarks>
internal static partial class AssetJson
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads and parses a file; false with the reason when it cannot be read or is not JSON.</summary>
    public static bool TryRead(string path, out JsonElement root, out string reason)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            root = default;
            reason = "unreadable: " + e.Message;
            return false;
        }
        return TryParse(bytes, out root, out reason);
    }

    /// <summary>Parses JSON text; false with the reason when it is not JSON.</summary>
    public static bool TryParse(string text, out JsonElement root, out string reason)
        => TryParse(System.Text.Encoding.UTF8.GetBytes(text), out root, out reason);

    /// <summary>Parses UTF-8 JSON (a byte-order mark is skipped); the element outlives the call.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out JsonElement root, out string reason)
    {
        ReadOnlySpan<byte> span = utf8.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) utf8 = utf8[3..];
        try
        {
            using JsonDocument doc = JsonDocument.Parse(utf8, Options);
            root = doc.RootElement.Clone();
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            root = default;
            reason = Describe(e);
            return false;
        }
    }

    /// <summary>
    /// A JSON number as a float; false for anything else and for a number a float cannot hold (1e39 would be
    /// infinity, and every sum it enters NaN).
    /// </summary>
    public static bool TryFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    /// <summary>The reason <see cref="TryFloat"/> refused <paramref name="e"/>: not a number, or one beyond a float's range.</summary>
    public static string FloatProblem(JsonElement e, string expected)
        => e.ValueKind == JsonValueKind.Number ? $"{e.GetRawText()} is beyond a float's range" : expected;

    static string Describe(JsonException e)
    {
        string what = Position().Replace(e.Message.Split('\n')[0], "").Trim();
        if (what.EndsWith('.')) what = what[..^1];
        return e.LineNumber is long line
            ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: not valid JSON: {what}"
            : "not valid JSON: " + what;
    }

    [GeneratedRegex(@"\s*(Path: \S*\s*\|\s*)?LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial Regex Position();
}
