namespace Skerry.Engine;

/// <summary>
/// What draws the frame's pixels (the desktop's Raylib renderer); the engine decides everything else. Set it in
/// <see cref="WorldOptions.renderBackend"/>; without one the frame runs the same callbacks and draws nothing.
/// </summary>
/// <remarks>
/// Called on the main thread in phase 6 of <see cref="World.Tick"/>, in this order: <see cref="BeginFrame"/>; per
/// camera by ascending depth one <see cref="DrawScene"/> followed by that camera's <see cref="Blit"/> calls (its image
/// passes); then <see cref="EndFrame"/>. GPU images of render textures the engine dropped are handed to
/// <see cref="ReleaseTexture"/> before <see cref="BeginFrame"/>. Textures and meshes are made on the GPU lazily, on
/// first use, and made again when their size or version changed.
/// </remarks>
public interface IRenderBackend
{
    /// <summary>Phase 6 begins.</summary>
    void BeginFrame();

    /// <summary>Clears the pass's target as its camera asks, then draws its renderers (already culled and sorted).</summary>
    void DrawScene(in SceneDraw draw);

    /// <summary>Copies source into destination, stretched to its size, through a material pass (a plain copy when null).</summary>
    /// <remarks>The source is bound as "_MainTex"; the material itself is not changed. Sampling follows the source's filter mode.</remarks>
    void Blit(Texture source, RenderTexture destination, Material? material, int pass);

    /// <summary>The engine no longer uses this render texture: free its GPU image (it is made again if it comes back).</summary>
    void ReleaseTexture(RenderTexture texture);

    /// <summary>Phase 6's camera work is done (canvases and presenting follow in the backend's own code).</summary>
    void EndFrame();
}
