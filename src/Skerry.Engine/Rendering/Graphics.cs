namespace Skerry.Engine;

/// <summary>Full-screen image operations.</summary>
/// <remarks>
/// A blit made while the frame renders (in an image pass, OnPreCull or OnPostRender) reaches the backend at once, in
/// order with the scene drawing; one made elsewhere (in Update, say) is kept and done at the start of the next
/// render phase. Headless, blits are counted and dropped. Main thread only.
/// </remarks>
public static class Graphics
{
    /// <summary>Copies source into destination (the screen when null), stretched to its size.</summary>
    public static void Blit(Texture? source, RenderTexture? destination) => Blit(source, destination, null, 0);

    /// <summary>Copies source into destination (the screen when null) through a pass of a material's shader.</summary>
    /// <remarks>The shader reads the source as "_MainTex"; a null source does nothing.</remarks>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material, int pass = 0)
    {
        if (source == null) return;
        World.Current?.System<RenderSystem>().Blit(source, destination ?? RenderTexture.backBuffer, material, pass);
    }
}
