/*
 * Registers two hooks on SceneBuilder when the module initializer runs: one makes a RectNode, the
 * other copies a JSON "rect" object onto it. ApplyRect passes each value through TryVector and
 * returns the first problem as text, or null on success.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>Plugs interface nodes into the scene loader: the object key "rect".</summary>
internal static class InterfaceSetup
{
    // The loader makes an object's node before it resolves any asset, so the named-asset pass would come too late.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        SceneBuilder.RectNodeFactory = static () => new RectNode();
        SceneBuilder.RectApply = ApplyRect;
    }

    /// <summary>Applies <c>"rect": { "anchorMin": [x, y], ... }</c>; returns the reason on error.</summary>
    internal static string? ApplyRect(SceneObject obj, JsonElement rect)
    {
        if (obj.node is not RectNode node) return "the object has no interface node (its prefab root has no \"rect\")";
        if (rect.ValueKind != JsonValueKind.Object) return "expected an object of anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta";
        // Keys are applied as they are read, so an error at the third leaves the first two set;
        // absent keys leave the node's values alone, and the last of a repeated key wins.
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
                // Only sizeDelta gets here, because the name check above has already returned for
                // unknown keys.
                default: node.sizeDelta = v; break;
            }
        }
        return null;
    }

    static bool TryVector(JsonElement e, out Vector2 v)
    {
        v = default;
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) return false;
        JsonElement x = e[0], y = e[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number) return false;
        v = new Vector2((float)x.GetDouble(), (float)y.GetDouble());
        // Checked after the cast: 1e39 is finite as a double but becomes infinity as a float, so
        // it is rejected.
        return float.IsFinite(v.X) && float.IsFinite(v.Y);
    }
}
