namespace Skerry.Engine;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    /// <summary>One number.</summary>
    Float,
    /// <summary>A colour (r, g, b, a).</summary>
    Color,
    /// <summary>Four numbers.</summary>
    Vector,
    /// <summary>A texture.</summary>
    Texture,
}
