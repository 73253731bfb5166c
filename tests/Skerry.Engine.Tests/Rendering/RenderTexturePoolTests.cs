/*
 * Checks how temporary render textures are reused, released and finally dropped. Each test makes a
 * world first, because the static RenderTexture calls work on that world's pool, which the tests
 * then read through its RenderSystem. Identity checks tell a reused texture from a new one, and
 * the recording backend shows which textures were freed.
 */
namespace Skerry.Engine.Tests.Rendering;

public class RenderTexturePoolTests
{
    [Fact]
    public void Released_textures_are_handed_out_again_for_the_same_size_and_depth_only()
    {
        using World world = RenderTesting.NewWorld();
        RenderTexture a = RenderTexture.GetTemporary(960, 540, 24);
        RenderTexture b = RenderTexture.GetTemporary(960, 540, 24);
        Assert.NotSame(a, b);
        Assert.True(a.isTemporary);
        // Changed before the release so that the check for Bilinear below proves reuse resets the
        // filter mode.
        a.filterMode = FilterMode.Point;
        RenderTexture.ReleaseTemporary(a);
        // Texture a is free at this point, so only the differing depth here, and the width of 961
        // next, keep it from being handed out.
        Assert.NotSame(a, RenderTexture.GetTemporary(960, 540, 0));
        Assert.NotSame(a, RenderTexture.GetTemporary(961, 540, 24));
        RenderTexture again = RenderTexture.GetTemporary(960, 540, 24);
        Assert.Same(a, again);
        Assert.Equal(FilterMode.Bilinear, again.filterMode);
    }

    [Fact]
    public void Releasing_twice_or_releasing_a_texture_not_from_the_pool_changes_nothing()
    {
        using World world = RenderTesting.NewWorld();
        RenderSystem rs = world.System<RenderSystem>();
        RenderTexture a = RenderTexture.GetTemporary(64, 64);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture b = RenderTexture.GetTemporary(64, 64);
        // When the pool reuses a, b is the same object and null is released instead, since
        // releasing a would really free b.
        RenderTexture.ReleaseTemporary(a == b ? null : a);
        RenderTexture.ReleaseTemporary(new RenderTexture(64, 64));
        RenderTexture.ReleaseTemporary(RenderTexture.backBuffer);
        // The pooled count includes textures in use: the single texture is counted on both sides.
        Assert.Equal((1, 1), (rs.pool.pooledCount, rs.pool.inUseCount));
        RenderTexture.ReleaseTemporary(b);
        // Had the second release listed b as free twice, both requests below would get the same
        // texture.
        RenderTexture.ReleaseTemporary(b);
        Assert.Equal(0, rs.pool.inUseCount);
        Assert.Same(b, RenderTexture.GetTemporary(64, 64));
        Assert.NotSame(b, RenderTexture.GetTemporary(64, 64));
    }

    [Fact]
    public void A_texture_unused_for_a_while_is_dropped_and_its_GPU_image_freed()
    {
        var backend = new RecordingBackend();
        using World world = RenderTesting.NewWorld(backend: backend);
        RenderTexture kept = RenderTexture.GetTemporary(32, 32);
        RenderTexture idle = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(idle);
        var own = new RenderTexture(8, 8);
        own.Release();
        for (int i = 0; i < RenderTexturePool.KeepFrames + 2; i++) world.Tick(1f / 60f);
        // The explicitly released texture comes first, then the idle one; kept is absent because
        // it is still in use, however many frames pass.
        Assert.Equal(new[] { own, idle }, backend.released);
        RenderSystem rs = world.System<RenderSystem>();
        Assert.Equal(1, rs.pool.pooledCount);
        Assert.NotSame(idle, RenderTexture.GetTemporary(16, 16));
        Assert.True(kept.isTemporary);
    }
}
