/*
 * Finds objects, components and fields in a parsed dump by scanning its arrays from the front, so
 * the first match wins and a missing object or component throws with its name in the message.
 */
using System.Numerics;
using System.Text.Json;

namespace Skerry.Play.Tests;

/// <summary>Reading the program's <c>--dump</c> of a world.</summary>
static class WorldDump
{
    /// <summary>
    /// The returned element reads from doc's memory, so use it only until that document is
    /// disposed.
    /// </summary>
    public static JsonElement Object(JsonDocument doc, string path)
    {
        foreach (JsonElement o in doc.RootElement.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("path").GetString() == path) return o;
        throw new InvalidOperationException("no object " + path + " in the dump");
    }

    public static JsonElement Component(JsonElement o, string type)
    {
        foreach (JsonElement c in o.GetProperty("components").EnumerateArray())
            if (c.GetProperty("type").GetString() == type) return c;
        throw new InvalidOperationException("no " + type + " on " + o.GetProperty("path").GetString());
    }

    public static JsonElement Fields(JsonElement o, string type) => Component(o, type).GetProperty("fields");

    public static Vector3 Position(JsonElement o)
    {
        JsonElement p = o.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }
}
