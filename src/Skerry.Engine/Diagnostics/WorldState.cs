using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>
/// The world written out as data, for <c>--dump</c> and for determinism checks (<c>--state-hash</c>): every object's
/// path, name, tag, layer, activity, position, rotation and scale, and every component's type, enabled flag and
/// serialisable fields.
/// </summary>
/// <remarks>
/// Scenes, objects and components appear in their load order, so two runs that did the same things write the same
/// text. Floats are written in their shortest round-trip form; references to objects, nodes and components as the
/// referenced object's path; named assets by name. Main thread, between frames. Allocates: not for per-frame use.
/// </remarks>
public static class WorldState
{
    const int MaxDepth = 8;

    /// <summary>Writes the world as JSON, one object per line, in the order of their scenes and hierarchy.</summary>
    public static void Dump(World world, TextWriter output)
    {
        byte[] bytes = DumpBytes(world);
        output.Write(Encoding.UTF8.GetString(bytes));
        output.Write('\n');
    }

    /// <summary>
    /// A hash of the same data: FNV-1a 64 of the UTF-8 text <see cref="Dump"/> writes (without its final line break),
    /// as 16 lower-case hex digits. The same state gives the same hash in every run.
    /// </summary>
    public static string Hash(World world)
    {
        const ulong offset = 14695981039346656037UL, prime = 1099511628211UL;
        ulong h = offset;
        foreach (byte b in DumpBytes(world))
        {
            h ^= b;
            h *= prime;
        }
        return h.ToString("x16");
    }

    static byte[] DumpBytes(World world)
    {
        // One object per line keeps a dump of a large scene readable and its diffs small.
        var stream = new MemoryStream();
        var line = new ArrayBufferWriter<byte>(4096);
        using var w = new Utf8JsonWriter(line, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Raw(stream, "{\"frame\":" + Time.frameCount.ToString(CultureInfo.InvariantCulture) + ",\"time\":");
        WriteFloatValue(w, Time.time);
        Take(w, line, stream);
        Raw(stream, ",\"objects\":[");
        bool first = true;
        SceneRegistry scenes = world.scenes;
        for (int i = 0; i < scenes.count; i++)
        {
            Scene s = scenes.At(i);
            foreach (SceneObject root in s.roots) WriteTree(w, line, stream, s, root, ref first);
        }
        Raw(stream, "\n]}");
        return stream.ToArray();
    }

    static void Raw(MemoryStream stream, string ascii)
    {
        foreach (char c in ascii) stream.WriteByte((byte)c);
    }

    static void Take(Utf8JsonWriter w, ArrayBufferWriter<byte> line, MemoryStream stream)
    {
        w.Flush();
        stream.Write(line.WrittenSpan);
        line.ResetWrittenCount();
        w.Reset();
    }

    static void WriteTree(Utf8JsonWriter w, ArrayBufferWriter<byte> line, MemoryStream stream, Scene scene, SceneObject o, ref bool first)
    {
        Raw(stream, first ? "\n" : ",\n");
        first = false;
        w.WriteStartObject();
        WriteObjectBody(w, scene, o);
        w.WriteEndObject();
        Take(w, line, stream);
        List<SceneNode> children = o.node.children;
        for (int i = 0; i < children.Count; i++) WriteTree(w, line, stream, scene, children[i].sceneObject, ref first);
    }

    static void WriteObjectBody(Utf8JsonWriter w, Scene scene, SceneObject o)
    {
        w.WriteString("scene", scene.name);
        w.WriteString("path", PathOf(o));
        w.WriteString("name", o.name);
        w.WriteString("tag", o.tag);
        w.WriteNumber("layer", o.layer);
        w.WriteBoolean("activeSelf", o.activeSelf);
        w.WriteBoolean("activeInHierarchy", o.activeInHierarchy);
        SceneNode n = o.node;
        WriteVector(w, "position", n.position);
        w.WriteStartArray("rotation");
        Quaternion q = n.rotation;
        WriteFloatValue(w, q.X);
        WriteFloatValue(w, q.Y);
        WriteFloatValue(w, q.Z);
        WriteFloatValue(w, q.W);
        w.WriteEndArray();
        WriteVector(w, "localScale", n.localScale);
        w.WriteStartArray("components");
        foreach (Component c in o.components)
        {
            if (c._destroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            if (c is Behaviour b) w.WriteBoolean("enabled", b.enabled);
            w.WriteStartObject("fields");
            var visiting = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (FieldInfo f in FieldTable.For(c.GetType()).fields)
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(c), 0, visiting);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The object's path from its root, names joined by '/'.</summary>
    static string PathOf(SceneObject o)
    {
        string path = o.name;
        for (SceneNode? p = o.node.parent; p != null; p = p.parent) path = p.sceneObject.name + "/" + path;
        return path;
    }

    static void WriteValue(Utf8JsonWriter w, object? v, int depth, HashSet<object> visiting)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: WriteFloatValue(w, f); return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case uint u: w.WriteNumberValue(u); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: Floats(w, v2.X, v2.Y); return;
            case Vector3 v3: Floats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: Floats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: Floats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: Floats(w, c.r, c.g, c.b, c.a); return;
            case LayerMask m: w.WriteNumberValue(m.value); return;
            case SceneObject o: WriteReference(w, o); return;
            case SceneNode n: WriteReference(w, n.sceneObject); return;
            case Component comp:
                if (comp._destroyed || comp._owner == null) w.WriteStringValue("<destroyed>");
                else WriteReference(w, comp._owner);
                return;
            case AnimationCurve curve:
                w.WriteStartArray();
                for (int k = 0; k < curve.length; k++) Floats(w, curve.KeyTime(k), curve.KeyValue(k));
                w.WriteEndArray();
                return;
        }
        Type t = v.GetType();
        if (AssetTypes.IsAsset(t))
        {
            object? name = t.GetProperty("name")?.GetValue(v);
            w.WriteStringValue(name as string ?? t.Name);
            return;
        }
        if (depth >= MaxDepth || (!t.IsValueType && !visiting.Add(v)))
        {
            w.WriteStringValue("<" + t.Name + ">");
            return;
        }
        try
        {
            if (v is IList list)
            {
                w.WriteStartArray();
                foreach (object? item in list) WriteValue(w, item, depth + 1, visiting);
                w.WriteEndArray();
                return;
            }
            if (v is IEnumerable || t.IsPrimitive || t.IsPointer)
            {
                w.WriteStringValue("<" + t.Name + ">");
                return;
            }
            w.WriteStartObject();
            foreach (FieldInfo f in FieldTable.For(t).fields)
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(v), depth + 1, visiting);
            }
            w.WriteEndObject();
        }
        finally
        {
            if (!t.IsValueType) visiting.Remove(v);
        }
    }

    static void WriteReference(Utf8JsonWriter w, SceneObject o)
    {
        if (!o.IsAlive) w.WriteStringValue("<destroyed>");
        else w.WriteStringValue(PathOf(o));
    }

    static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        Floats(w, v.X, v.Y, v.Z);
    }

    static void Floats(Utf8JsonWriter w, float a, float b)
    {
        w.WriteStartArray();
        WriteFloatValue(w, a);
        WriteFloatValue(w, b);
        w.WriteEndArray();
    }

    static void Floats(Utf8JsonWriter w, float a, float b, float c)
    {
        w.WriteStartArray();
        WriteFloatValue(w, a);
        WriteFloatValue(w, b);
        WriteFloatValue(w, c);
        w.WriteEndArray();
    }

    static void Floats(Utf8JsonWriter w, float a, float b, float c, float d)
    {
        w.WriteStartArray();
        WriteFloatValue(w, a);
        WriteFloatValue(w, b);
        WriteFloatValue(w, c);
        WriteFloatValue(w, d);
        w.WriteEndArray();
    }

    static void WriteFloatValue(Utf8JsonWriter w, float f)
    {
        // JSON has no NaN or infinity; they are written as strings so a broken value shows instead of failing the dump.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }
}
