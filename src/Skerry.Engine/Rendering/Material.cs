namespace Skerry.Engine;

/// <summary>A shader name with named properties.</summary>
public class Material
{
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>The material's name.</summary>
    public string name = "";
    /// <summary>The shader the backend draws with ("lit", "unlit", ...).</summary>
    public string shader = "lit";

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string property, Color value) => _colors[property] = value;

    /// <summary>A colour property, or clear when unset.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out Color c) ? c : Color.clear;
}
