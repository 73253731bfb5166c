/*
 * Copies the layout values of a JSON object onto an object's RectNode, checking each name and
 * value on the way. Properties are applied one by one as they are read, so those before a faulty
 * one stay set when Apply returns an error, and keys that are absent leave the node's values
 * alone.
 */
using System.Numerics;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>The scene object key "rect": an interface node's layout.</summary>
internal static class RectKey
{
    /// <summary>Applies <c>"rect": { "anchorMin": [x, y], ... }</c>; returns the reason on error.</summary>
    internal static string? Apply(SceneObject obj, JsonElement rect)
    {
        if (obj.node is not RectNode node) return "the object has no interface node (its prefab root has no \"rect\")";
        if (rect.ValueKind != JsonValueKind.Object) return "expected an object of anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta";
        foreach (JsonProperty p in rect.EnumerateObject())
        {
            if (p.Name is not ("anchorMin" or "anchorMax" or "pivot" or "anchoredPosition" or "sizeDelta"))
                return $"unknown key '{p.Name}' (expected anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta)";
            if (!TryVector(p.Value, out Vector2 v)) return $"{p.Name}: expected a list of 2 numbers";
            switch (p.Name)
            {
                case "anchorMin": node.anchorMin = v; break;
                case "anchorMax": node.anchorMax = v; break;
                case "pivot": node.pivot = v; break;
                case "anchoredPosition": node.anchoredPosition = v; break;
                // Only sizeDelta can get here, because the name test above rejects everything
                // else.
                default: node.sizeDelta = v; break;
            }
        }
        return null;
    }

    static bool TryVector(JsonElement e, out Vector2 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) return false;
        JsonElement x = e[0], y = e[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number) return false;
        v = new Vector2((float)x.GetDouble(), (float)y.GetDouble());
        // Tested after narrowing to float: 1e39 is a valid double but becomes infinity as a float,
        // and is refused.
        return float.IsFinite(v.X) && float.IsFinite(v.Y);
    }
}
