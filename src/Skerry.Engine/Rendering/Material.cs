namespace Skerry.Engine;

/// <summary>A shader name with named properties.</summary>
public class Material
{
    /// <summary>The material's name.</summary>
    public string name = "";
    /// <summary>The shader the backend draws with ("lit", "unlit", ...).</summary>
    public string shader = "lit";
}
