using System.Numerics;
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class BlobShadowTests
{
    /// <summary>How far past the caster's side the blob stays clearly dark (the shader fades it out over its outer part).</summary>
    static float VisibleRing(float halfWidth, float blobWidth) => 0.8f * blobWidth / 2f - halfWidth;

    [Theory]
    // caster's size (x, y, z) and its height above the ground it shadows
    [InlineData(0.25f, 1.2f, 0.25f, 0f)]   // a lantern post
    [InlineData(0.14f, 0.5f, 0.14f, 0f)]   // a child's leg
    [InlineData(0.4f, 0.5f, 0.26f, 0.5f)]  // a child's torso, above its legs
    [InlineData(2f, 2f, 2f, 0f)]           // a box
    [InlineData(1.2f, 1f, 1.2f, 0f)]       // a round rock
    public void A_blob_shadow_shows_round_its_caster(float x, float y, float z, float gap)
    {
        Vector2 blob = BlobShadows.Footprint(new Vector3(x, y, z) / 2f, y, gap);
        Assert.True(VisibleRing(x / 2f, blob.X) >= 0.08f, $"x: a ring of {VisibleRing(x / 2f, blob.X)}");
        Assert.True(VisibleRing(z / 2f, blob.Y) >= 0.05f, $"z: a ring of {VisibleRing(z / 2f, blob.Y)}");
        // Never a shadow many times its caster's size.
        Assert.True(blob.X <= 4f * Math.Max(x, y) && blob.Y <= 4f * Math.Max(z, y));
    }
}
