namespace Skerry.Engine;

/// <summary>An image a camera or an image pass renders into.</summary>
/// <remarks>
/// Temporary render textures come from a pool of the running world: <see cref="GetTemporary"/> hands out a free
/// texture of the same size and depth when there is one, and <see cref="ReleaseTemporary"/> gives it back. A pooled
/// texture unused for a while is dropped and its GPU image freed. <see cref="backBuffer"/> stands for the screen.
/// </remarks>
public class RenderTexture : Texture
{
    static readonly RenderTexture Back = new(1, 1, 0) { name = "back buffer", isBackBuffer = true };

    /// <summary>Bits of the depth buffer (0 for none, 16 or 24).</summary>
    public int depth;

    internal bool _temporary;
    internal bool _inUse;
    internal int _lastUsedFrame;
    internal bool _released;

    /// <summary>Makes a render texture of a size, without a depth buffer.</summary>
    public RenderTexture(int width, int height) : this(width, height, 0) { }

    /// <summary>Makes a render texture of a size with a depth buffer of <paramref name="depth"/> bits.</summary>
    public RenderTexture(int width, int height, int depth) : base(width, height) => this.depth = depth;

    /// <summary>True for <see cref="backBuffer"/>, the screen itself.</summary>
    public bool isBackBuffer { get; private init; }

    /// <summary>True for a texture handed out by <see cref="GetTemporary"/>.</summary>
    public bool isTemporary => _temporary;

    /// <summary>
    /// The screen as a render target, sized as <see cref="Screen"/>. A camera without a target texture draws here, and
    /// the last image pass of such a camera writes here; <see cref="Graphics.Blit(Texture, RenderTexture)"/> to null means it too.
    /// </summary>
    public static RenderTexture backBuffer
    {
        get
        {
            Back.width = Screen.width;
            Back.height = Screen.height;
            return Back;
        }
    }

    /// <summary>A pooled render texture of a size; give it back with <see cref="ReleaseTemporary"/>.</summary>
    /// <remarks>Its filter mode is reset to bilinear. Allocates only when the pool has no free texture of that size and depth.</remarks>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
        => World.Require().System<RenderSystem>().pool.Get(width, height, depthBuffer);

    /// <summary>Gives a temporary render texture back to the pool; null, non-temporary and already released textures are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture == null) return;
        World.Current?.TryGetSystem<RenderSystem>()?.pool.Release(texture);
    }

    /// <summary>Frees the GPU image of a texture made with a constructor; it is made again if the texture is used later.</summary>
    public void Release()
    {
        if (isBackBuffer || _temporary) return;
        World.Current?.TryGetSystem<RenderSystem>()?.pool.QueueGpuRelease(this);
    }
}
