namespace Skerry.Engine;

/// <summary>Makes meshes, materials and built-in textures named assets that scene files refer to by name.</summary>
[NamedAsset]
internal static class RenderAssets
{
    static RenderAssets()
    {
        AssetTypes.Register<Mesh>((w, name) => w.System<RenderSystem>().FindMesh(name));
        AssetTypes.Register<Material>((w, name) => w.System<RenderSystem>().FindMaterial(name));
        AssetTypes.Register<Texture2D>((_, name) => Texture2D.Builtin(name));
        AssetTypes.Register<Texture>((_, name) => Texture2D.Builtin(name));
        AssetTypes.AddReleaser(w => w.TryGetSystem<RenderSystem>()?.ReleaseAssets());
    }

    /// <summary>Runs the static constructor (once).</summary>
    public static void Ensure() { }
}
