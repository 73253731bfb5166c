using System.Numerics;

namespace Skerry.Engine;

/// <summary>A shader name with named properties and keywords: what a renderer or an image pass draws with.</summary>
/// <remarks>
/// A material starts with the properties its shader declares, at their defaults. Properties are found by name or by
/// <see cref="Shader.PropertyToID"/> identifier (cache the identifier in hot code). <see cref="version"/> changes on
/// every actual change, so the backend uploads a material again only when something changed. A texture property left
/// null is read from the global texture of the same name (<see cref="Shader.SetGlobalTexture(string, Texture)"/>), else
/// white. Named materials (assets/materials/NAME.json) are shared by every renderer that names them until
/// <see cref="Resources.UnloadUnusedAssets"/>. Main thread only.
/// </remarks>
public class Material
{
    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    readonly PropertySet _props;
    readonly List<string> _keywords = new();

    /// <summary>The material's name.</summary>
    public string name = "";
    /// <summary>The shader the backend draws with ("lit", "unlit", ...): see <see cref="Shader.all"/>.</summary>
    public string shader = "lit";
    /// <summary>How the material's colour combines with what is behind.</summary>
    public BlendMode blendMode;

    /// <summary>A material of the lit shader.</summary>
    public Material() : this("lit") { }

    /// <summary>A material of a named shader, with that shader's properties at their defaults.</summary>
    /// <remarks>An unknown shader name is kept (the backend falls back to unlit) and the material starts with no properties.</remarks>
    public Material(string shaderName) : this(Shader.Find(shaderName)) => shader = shaderName;

    /// <summary>A material of a shader, with its properties at their defaults.</summary>
    public Material(Shader? shader)
    {
        _props = new PropertySet(shader?.propertyCount ?? 4);
        if (shader == null) return;
        this.shader = shader.name;
        blendMode = shader.defaultBlend;
        foreach (MaterialProperty p in shader.defaults)
        {
            if (p.type == ShaderPropertyType.Texture) _props.SetTexture(p.id, p.texture);
            else _props.Set(p.id, p.type, p.vector);
        }
    }

    /// <summary>A copy of another material: name, shader, blend mode, properties and keywords; later changes to either leave the other alone.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _props = new PropertySet(source._props.count);
        name = source.name;
        shader = source.shader;
        blendMode = source.blendMode;
        _props.CopyFrom(source._props);
        _keywords.AddRange(source._keywords);
    }

    /// <summary>Changes each time a property, a keyword or the blend mode is changed through this class.</summary>
    public int version { get; private set; }

    /// <summary>The "_Color" property.</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>Every property with its value, for the backend; valid until the next change.</summary>
    public ReadOnlySpan<MaterialProperty> properties => _props.items;

    /// <summary>True when the material has the property (its shader declares it, or it was set).</summary>
    public bool HasProperty(string property) => HasProperty(Shader.PropertyToID(property));

    /// <summary>True when the material has the property.</summary>
    public bool HasProperty(int id) => _props.IndexOf(id) >= 0;

    /// <summary>Sets a number property.</summary>
    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);

    /// <summary>Sets a number property.</summary>
    public void SetFloat(int id, float value) => Changed(_props.Set(id, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0)));

    /// <summary>A number property (the first component of a colour or vector), 0 when absent.</summary>
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));

    /// <summary>A number property, 0 when absent.</summary>
    public float GetFloat(int id) => _props.TryGet(id, out MaterialProperty p) ? p.vector.X : 0f;

    /// <summary>Sets a number property from an integer.</summary>
    public void SetInt(string property, int value) => SetFloat(property, value);

    /// <summary>A number property rounded to an integer.</summary>
    public int GetInt(string property) => (int)MathF.Round(GetFloat(property));

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(int id, Color value) => Changed(_props.Set(id, ShaderPropertyType.Color, new Vector4(value.r, value.g, value.b, value.a)));

    /// <summary>A colour property, or clear when absent.</summary>
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));

    /// <summary>A colour property, or clear when absent.</summary>
    public Color GetColor(int id) => _props.TryGet(id, out MaterialProperty p) ? p.color : Color.clear;

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string property, Vector4 value) => SetVector(Shader.PropertyToID(property), value);

    /// <summary>Sets a vector property.</summary>
    public void SetVector(int id, Vector4 value) => Changed(_props.Set(id, ShaderPropertyType.Vector, value));

    /// <summary>A vector property (a colour as r, g, b, a), zero when absent.</summary>
    public Vector4 GetVector(string property) => GetVector(Shader.PropertyToID(property));

    /// <summary>A vector property, zero when absent.</summary>
    public Vector4 GetVector(int id) => _props.TryGet(id, out MaterialProperty p) ? p.vector : Vector4.Zero;

    /// <summary>Sets a texture property (null: the global texture of that name, else white).</summary>
    public void SetTexture(string property, Texture? value) => SetTexture(Shader.PropertyToID(property), value);

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(int id, Texture? value) => Changed(_props.SetTexture(id, value));

    /// <summary>A texture property, null when absent or unset.</summary>
    public Texture? GetTexture(string property) => GetTexture(Shader.PropertyToID(property));

    /// <summary>A texture property, null when absent or unset.</summary>
    public Texture? GetTexture(int id) => _props.TryGet(id, out MaterialProperty p) ? p.texture : null;

    /// <summary>Switches a shader keyword on (a variant of the shader, such as "VIGNETTE").</summary>
    public void EnableKeyword(string keyword)
    {
        // A keyword becomes a #define line of the shader's source: anything but a plain name would write other code.
        if (!IsKeywordName(keyword))
        {
            Log.Warning($"Material '{name}': keyword '{InputRecordFormat.Echo(keyword)}' is not a plain name (letters, digits and '_'); it is ignored");
            return;
        }
        if (IsKeywordEnabled(keyword)) return;
        _keywords.Add(keyword);
        version++;
    }

    /// <summary>True for a name a shader can define: a letter or '_', then letters, digits and '_', at most 64 long.</summary>
    public static bool IsKeywordName(string? keyword)
    {
        if (string.IsNullOrEmpty(keyword) || keyword.Length > 64 || char.IsAsciiDigit(keyword[0])) return false;
        foreach (char c in keyword)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>Switches a shader keyword off.</summary>
    public void DisableKeyword(string keyword)
    {
        for (int i = 0; i < _keywords.Count; i++)
        {
            if (!string.Equals(_keywords[i], keyword, StringComparison.Ordinal)) continue;
            _keywords.RemoveAt(i);
            version++;
            return;
        }
    }

    /// <summary>True when the keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword)
    {
        for (int i = 0; i < _keywords.Count; i++)
            if (string.Equals(_keywords[i], keyword, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Number of keywords switched on.</summary>
    public int keywordCount => _keywords.Count;

    /// <summary>The i-th keyword switched on, in the order they were switched on.</summary>
    public string GetKeyword(int index) => _keywords[index];

    /// <summary>Takes every property value and the keywords of another material; the shader and name stay.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        bool changed = _props.CopyFrom(source._props);
        if (!SameKeywords(source))
        {
            _keywords.Clear();
            _keywords.AddRange(source._keywords);
            changed = true;
        }
        Changed(changed);
    }

    bool SameKeywords(Material other)
    {
        if (other._keywords.Count != _keywords.Count) return false;
        for (int i = 0; i < _keywords.Count; i++)
            if (!other.IsKeywordEnabled(_keywords[i])) return false;
        return true;
    }

    void Changed(bool changed)
    {
        if (changed) version++;
    }

    /// <summary>The named material of the running world (assets/materials/NAME.json), or null with the file's problems logged.</summary>
    public static Material? Find(string name) => World.Require().System<RenderSystem>().FindMaterial(name);

    /// <summary>Checks every file in assets/materials/ and returns each problem (empty when all are sound).</summary>
    public static IReadOnlyList<SceneError> ValidateFiles(string assetRoot) => MaterialFile.ValidateAll(assetRoot);

    /// <inheritdoc/>
    public override string ToString() => $"Material '{name}' ({shader})";
}
