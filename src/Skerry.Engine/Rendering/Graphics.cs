namespace Skerry.Engine;

/// <summary>Full-screen image operations.</summary>
public static class Graphics
{
    /// <summary>Copies source into destination.</summary>
    public static void Blit(RenderTexture? source, RenderTexture? destination) { }
}
