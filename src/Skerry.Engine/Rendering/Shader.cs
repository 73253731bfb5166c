using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// A shader known to the engine: its name, the properties it reads with their defaults, and its pass count. The
/// backend's GLSL programs (assets/shaders/) honour these names. Also the home of property identifiers and of the
/// global shader values every material sees.
/// </summary>
/// <remarks>
/// Property identifiers are fixed for the life of the process. Global values belong to the running world and start
/// empty in each new world. Main thread only, except <see cref="PropertyToID"/>, which may be called from any thread.
/// </remarks>
public sealed class Shader
{
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly List<string> Names = new();
    static readonly object IdGate = new();
    static readonly PropertySet Globals = new(16);
    static World? _globalsWorld;
    static int _globalVersion;

    internal readonly MaterialProperty[] defaults;

    readonly int _additivePasses;

    internal Shader(string name, int passCount, BlendMode blend, MaterialProperty[] defaults, int additivePasses = 0)
    {
        _additivePasses = additivePasses;
        this.name = name;
        this.passCount = passCount;
        defaultBlend = blend;
        this.defaults = defaults;
    }

    /// <summary>The shader's name ("lit", "unlit", "fog", ...).</summary>
    public string name { get; }

    /// <summary>Number of passes an image blit can choose from.</summary>
    public int passCount { get; }

    /// <summary>The blend mode a new material of this shader starts with.</summary>
    public BlendMode defaultBlend { get; }

    /// <summary>
    /// How an image blit through <paramref name="pass"/> meets its destination: additive for a pass the shader adds
    /// onto what the destination holds (a bloom's upsampling), else the material's own <paramref name="materialBlend"/>.
    /// </summary>
    public BlendMode PassBlend(int pass, BlendMode materialBlend)
        => pass >= 0 && pass < 32 && (_additivePasses & (1 << pass)) != 0 ? BlendMode.Additive : materialBlend;

    /// <summary>Number of properties the shader reads.</summary>
    public int propertyCount => defaults.Length;

    /// <summary>The name of the i-th property.</summary>
    public string GetPropertyName(int index) => defaults[index].name;

    /// <summary>The kind of the i-th property.</summary>
    public ShaderPropertyType GetPropertyType(int index) => defaults[index].type;

    /// <summary>True when the shader reads the property.</summary>
    public bool HasProperty(int id)
    {
        for (int i = 0; i < defaults.Length; i++) if (defaults[i].id == id) return true;
        return false;
    }

    /// <summary>True when the shader reads the property.</summary>
    public bool HasProperty(string propertyName) => HasProperty(PropertyToID(propertyName));

    internal bool TryGetDeclared(int id, out MaterialProperty p)
    {
        for (int i = 0; i < defaults.Length; i++)
        {
            if (defaults[i].id != id) continue;
            p = defaults[i];
            return true;
        }
        p = default;
        return false;
    }

    /// <summary>The engine's shader of this name, or null.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    /// <summary>Every shader the engine knows, for the backend to compile.</summary>
    public static IReadOnlyList<Shader> all => ShaderLibrary.All;

    /// <summary>The identifier of a property name; the same name always gives the same identifier.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (IdGate)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name of a property identifier ("" for one never handed out).</summary>
    public static string IDToPropertyName(int id)
    {
        lock (IdGate) return id >= 0 && id < Names.Count ? Names[id] : "";
    }

    static PropertySet G()
    {
        World? w = World.Current;
        if (!ReferenceEquals(w, _globalsWorld))
        {
            _globalsWorld = w;
            Globals.Clear();
            _globalVersion++;
        }
        return Globals;
    }

    /// <summary>Sets a texture every material sees under this name unless it has its own.</summary>
    public static void SetGlobalTexture(string name, Texture? texture) => SetGlobalTexture(PropertyToID(name), texture);

    /// <summary>Sets a global texture by identifier.</summary>
    public static void SetGlobalTexture(int id, Texture? texture)
    {
        if (G().SetTexture(id, texture)) _globalVersion++;
    }

    /// <summary>The global texture of a name, or null.</summary>
    public static Texture? GetGlobalTexture(string name) => GetGlobalTexture(PropertyToID(name));

    /// <summary>The global texture of an identifier, or null.</summary>
    public static Texture? GetGlobalTexture(int id) => G().TryGet(id, out MaterialProperty p) ? p.texture : null;

    /// <summary>Sets a global number.</summary>
    public static void SetGlobalFloat(string name, float value)
    {
        if (G().Set(PropertyToID(name), ShaderPropertyType.Float, new Vector4(value, 0, 0, 0))) _globalVersion++;
    }

    /// <summary>A global number, 0 when unset.</summary>
    public static float GetGlobalFloat(string name) => G().TryGet(PropertyToID(name), out MaterialProperty p) ? p.vector.X : 0f;

    /// <summary>Sets a global colour.</summary>
    public static void SetGlobalColor(string name, Color value)
    {
        if (G().Set(PropertyToID(name), ShaderPropertyType.Color, new Vector4(value.r, value.g, value.b, value.a))) _globalVersion++;
    }

    /// <summary>Sets a global vector.</summary>
    public static void SetGlobalVector(string name, Vector4 value)
    {
        if (G().Set(PropertyToID(name), ShaderPropertyType.Vector, value)) _globalVersion++;
    }

    /// <summary>Every global value of the running world, for the backend; valid until the next global change.</summary>
    public static ReadOnlySpan<MaterialProperty> globalProperties => G().items;

    /// <summary>Changes whenever a global value changes.</summary>
    public static int globalVersion
    {
        get
        {
            G();
            return _globalVersion;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
