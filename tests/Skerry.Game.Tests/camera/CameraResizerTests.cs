using Skerry.Game;

namespace Skerry.Game.Tests;

public class CameraResizerTests
{
    /// <summary>
    /// The scale is written with the invariant culture because JSON needs a decimal point whatever
    /// the machine's locale.
    /// </summary>
    static string Scene(float scale) => $$"""
    { "objects": [
        { "id": "cam", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "FxaaPass" },
            { "type": "cameraResizer", "scale": {{scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "fxaa": "#cam", "filterMode": "Point" } ] },
    ] }
    """;

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a using
    /// block around their checks.
    /// </summary>
    static (SceneFixture f, cameraResizer r, FxaaPass fxaa) Make(float scale, int width, int height)
    {
        var f = new SceneFixture(Scene(scale));
        Screen.SetSize(width, height);
        f.Frames(1);
        return (f, f.Get<cameraResizer>("cam"), f.Get<FxaaPass>("cam"));
    }

    [Theory]
    [InlineData(0.5f, 1920, 1080, 960, 540)]
    [InlineData(0.75f, 1920, 1080, 1440, 810)]
    [InlineData(0.4f, 1280, 720, 512, 288)]
    [InlineData(1f, 1280, 720, 1280, 720)]
    [InlineData(0.5f, 1281, 1283, 640, 642)] // halves round to the even neighbour
    [InlineData(0.4f, 1, 1, 1, 1)]           // a minimised window: never below one pixel
    [InlineData(0f, 800, 600, 1, 1)]
    [InlineData(0.85f, 1170, 2532, 994, 2152)] // the touch build: 0.85 of 1170 is 994.5 in single precision, so the even 994
    public void The_camera_renders_at_the_scaled_screen_size_and_the_antialiasing_is_told_it(float scale, int sw, int sh, int w, int h)
    {
        (SceneFixture f, cameraResizer r, FxaaPass fxaa) = Make(scale, sw, sh);
        using (f)
        {
            Assert.NotNull(r.renderTexture);
            Assert.Equal((w, h), (r.renderTexture!.width, r.renderTexture.height));
            Assert.Equal((w, h), (fxaa.width, fxaa.height));
            Assert.Equal(24, r.renderTexture.depth);
            // Between frames the camera works in screen pixels: taps and indicators stay where they are drawn.
            Assert.Null(Camera.main!.targetTexture);
            Assert.Equal(sw, Camera.main.pixelWidth);
        }
    }

    [Fact]
    public void A_new_scale_or_a_new_screen_size_makes_a_new_image_and_an_unchanged_one_keeps_it()
    {
        (SceneFixture f, cameraResizer r, FxaaPass fxaa) = Make(0.5f, 1920, 1080);
        using (f)
        {
            RenderTexture first = r.renderTexture!;
            f.Frames(3);
            Assert.Same(first, r.renderTexture);

            // Setting the field is enough; the next frame notices that 1920 x 1080 now needs 1440
            // x 810.
            r.scale = 0.75f;
            f.Frames(1);
            Assert.Equal((1440, 810), (r.renderTexture!.width, r.renderTexture.height));
            // The old image went back to the pool: the next request of its size gets it.
            Assert.Same(first, RenderTexture.GetTemporary(960, 540, 24));

            RenderTexture second = r.renderTexture;
            f.Frames(2);
            Assert.Same(second, r.renderTexture);

            // A window resized while the game runs: the image follows its shape instead of being stretched.
            Screen.SetSize(800, 600);
            f.Frames(1);
            Assert.Equal((600, 450), (r.renderTexture!.width, r.renderTexture.height));
            Assert.Equal((600, 450), (fxaa.width, fxaa.height));
        }
    }

    [Fact]
    public void Destroyed_or_disabled_it_gives_its_image_back_and_the_camera_draws_to_the_screen()
    {
        (SceneFixture f, cameraResizer r, _) = Make(0.5f, 1280, 720);
        using (f)
        {
            r.enabled = false;
            // Checked before any frame runs, so disabling has to release the image at once.
            Assert.Null(r.renderTexture);
            f.Frames(1);
            Assert.Null(Camera.main!.targetTexture);
            r.enabled = true;
            f.Frames(1);
            RenderTexture made = r.renderTexture!;
            Assert.Equal(640, made.width);

            SceneObject.Destroy(r);
            f.Frames(1);
            Assert.Null(r.renderTexture);
            // Size and depth must match the released image, 1280 x 720 at half scale with 24 depth
            // bits, or the pool would have no reason to return it.
            Assert.Same(made, RenderTexture.GetTemporary(640, 360, 24));
        }
    }
}
