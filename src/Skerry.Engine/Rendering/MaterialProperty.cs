using System.Numerics;

namespace Skerry.Engine;

/// <summary>One named shader value of a material or of the global shader values.</summary>
/// <remarks>Floats are in <see cref="vector"/>.X; colours are (r, g, b, a) in <see cref="vector"/>.</remarks>
public readonly struct MaterialProperty
{
    /// <summary>The property's identifier (<see cref="Shader.PropertyToID"/>).</summary>
    public readonly int id;
    /// <summary>The kind of value.</summary>
    public readonly ShaderPropertyType type;
    /// <summary>The number, colour or vector value.</summary>
    public readonly Vector4 vector;
    /// <summary>The texture value (null means none: the backend binds white).</summary>
    public readonly Texture? texture;

    internal MaterialProperty(int id, ShaderPropertyType type, Vector4 vector, Texture? texture)
    {
        this.id = id;
        this.type = type;
        this.vector = vector;
        this.texture = texture;
    }

    /// <summary>The property's name.</summary>
    public string name => Shader.IDToPropertyName(id);

    /// <summary>The value as a colour.</summary>
    public Color color => new(vector.X, vector.Y, vector.Z, vector.W);
}
