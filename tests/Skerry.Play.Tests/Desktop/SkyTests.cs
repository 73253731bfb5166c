using System.Numerics;
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class SkyTests
{
    [Theory]
    // the camera's pitch (down is positive) and field of view; whether any of the view lies above the horizon
    [InlineData(42f, 50f, false)]   // the game's view: the sea and the islands fill it
    [InlineData(30f, 50f, false)]   // the top of the view 5 degrees below it
    [InlineData(20f, 50f, true)]    // 5 degrees above it
    [InlineData(10f, 60f, true)]
    [InlineData(89f, 60f, false)]   // straight down
    [InlineData(-20f, 60f, true)]   // looking up
    public void The_sky_is_drawn_only_when_the_view_reaches_above_the_horizon(float pitch, float fov, bool sky)
    {
        World.Current?.Dispose();
        using var world = new World(new WorldOptions { screenWidth = 1280, screenHeight = 720, deterministic = true });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.node.position = new Vector3(3f, 9f, -12f);
        cam.node.rotation = Rotations.Euler(pitch, 35f, 0f);
        Assert.True(Matrix4x4.Invert(cam.worldToCameraMatrix * cam.projectionMatrix, out Matrix4x4 inv));
        Assert.Equal(sky, Renderer.SeesAboveHorizon(inv, cam.node.position));
    }
}
