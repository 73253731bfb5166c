/*
 * Checks an indicator that follows a world target on a canvas: it sits on the target in view, is
 * pinned to an inset rectangle with a turned arrow when the target is out of view, and can fade
 * instead of switching objects. World and Fading each build a scene from JSON, fix the screen size
 * and return the fixture, which the test disposes. Tests then move or clear the target, advance
 * frames and read the result. Marker, Arrow and Shown look objects up statically by id, so they
 * need a live scene but no fixture argument.
 */
using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class FollowAroundTests
{
    /// <summary>
    /// Invariant formatting keeps the JSON valid under a culture with a decimal comma, where 0.5
    /// would become "0,5" and split into two array elements.
    /// </summary>
    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    // A 1920 x 1080 screen at canvas scale 1; the camera at the origin looks along +z.
    static SceneFixture World(Vector3 target, bool camera = true)
    {
        // With two dollar signs only double braces interpolate, so the single ones stay literal
        // JSON. A false camera drops that whole object and leaves the scene without a main camera.
        var f = new SceneFixture($$"""
        { "objects": [
            {{(camera ? """{ "id": "cam", "tag": "MainCamera", "components": [ { "type": "Camera", "fieldOfView": 60 } ] },""" : "")}}
            { "id": "target", "position": [{{N(target.X)}}, {{N(target.Y)}}, {{N(target.Z)}}] },
            { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
            { "id": "marker", "parent": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [80, 80] },
              "components": [ { "type": "FollowAround", "rectTransform": "#marker", "canvasRect": "#canvas", "RotateObj": "#arrow",
                                "OnScreenTargetIndicator": "#onScreen", "OffScreenTargetIndicator": "#offScreen",
                                "shouldShowIfInView": true, "shouldShowIfOutOfView": true, "target": "#target" } ] },
            { "id": "onScreen", "parent": "marker", "rect": { "sizeDelta": [40, 40] } },
            { "id": "offScreen", "parent": "marker", "rect": { "sizeDelta": [40, 40] } },
            { "id": "arrow", "parent": "offScreen", "rect": { "sizeDelta": [40, 40] } },
        ] }
        """);
        // The size must be set before the first frame, because the expected pixel positions are
        // computed for it.
        Screen.SetSize(1920, 1080);
        f.Frames(2);
        return f;
    }

    static Vector3 Marker() => SceneObject.Find("marker")!.node.position;
    static float Arrow() => SceneObject.Find("arrow")!.node.eulerAngles.Z;
    /// <summary>
    /// Both ids are declared in World's scene, so a null here means the object is hidden, not
    /// missing.
    /// </summary>
    static bool Shown(string id) => SceneObject.Find(id) != null;

    /// <summary>
    /// Compares in screen pixels with a tolerance of half a pixel and ignores Z.
    /// </summary>
    static void Near(Vector2 expected, Vector3 actual)
        => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rectangle lies 212 pixels inside each edge: x runs from 212 to 1920 - 212 = 1708, y from
    /// 212 to 1080 - 212 = 868. The angle grows counterclockwise from up, so left is 90 and right
    /// 270. For the target at (5, 0, -10), a plain perspective divide gives 5 / -10 = -0.5, a point
    /// inside the view and to the left, yet the marker must go right.
    /// </summary>
    [Theory]
    // target, marker x and y, arrow angle about the view axis (0..360)
    [InlineData(1000f, 0f, 10f, 1708f, 540f, 270f)]      // straight to the right
    [InlineData(-1000f, 0f, 10f, 212f, 540f, 90f)]       // straight to the left
    [InlineData(0f, 1000f, 10f, 960f, 868f, 0f)]         // straight up
    [InlineData(0f, -1000f, 10f, 960f, 212f, 180f)]      // straight down
    [InlineData(5f, 0f, -10f, 1708f, 540f, 270f)]        // behind and to the right: mirrored through the camera
    [InlineData(0f, 5f, -10f, 960f, 868f, 0f)]           // behind and above
    public void Off_screen_the_marker_is_pinned_on_the_inset_rectangle_with_the_arrow_towards_the_target(float x, float y, float z, float mx, float my, float arrow)
    {
        using var f = World(new Vector3(x, y, z));
        Near(new Vector2(mx, my), Marker());
        // The remainder folds a full turn of 360 onto the expected 0.
        Assert.Equal(arrow, Arrow() % 360f, 1);
        Assert.True(Shown("offScreen"));
        Assert.False(Shown("onScreen"));
    }

    [Fact]
    public void A_target_off_a_corner_pins_the_marker_where_the_line_from_the_centre_meets_the_rectangle()
    {
        // The target's direction is 4 to 3. Reaching the side at x = 748 would need y = 561,
        // beyond 328, so the line leaves through the top at about x = 437, putting the marker near
        // (1397, 868).
        using var f = World(new Vector3(400f, 300f, 10f));
        Vector3 m = Marker();
        var c = new Vector2(960, 540);
        Vector3 p = Camera.main!.WorldToScreenPoint(new Vector3(400f, 300f, 10f));
        var toTarget = Vector2.Normalize(new Vector2(p.X, p.Y) - c);
        var toMarker = new Vector2(m.X, m.Y) - c;
        // As toTarget has length one, this cross product is the marker's distance from the line in
        // pixels.
        Assert.True(MathF.Abs(toMarker.X * toTarget.Y - toMarker.Y * toTarget.X) < 0.5f, "on the line towards the target");
        // Half extents of the rectangle measured from the centre: 960 - 212 = 748 and 540 - 212 =
        // 328.
        bool onSide = MathF.Abs(MathF.Abs(toMarker.X) - 748f) < 0.5f && MathF.Abs(toMarker.Y) <= 328.5f;
        bool onTop = MathF.Abs(MathF.Abs(toMarker.Y) - 328f) < 0.5f && MathF.Abs(toMarker.X) <= 748.5f;
        Assert.True(onSide || onTop, $"on the inset rectangle: {m}");
    }

    [Fact]
    public void On_screen_the_marker_sits_on_the_target_and_without_a_target_both_objects_hide()
    {
        using var f = World(new Vector3(0f, 0f, 10f));
        Near(new Vector2(960, 540), Marker());
        Assert.True(Shown("onScreen"));
        Assert.False(Shown("offScreen"));

        f.Get<FollowAround>("marker").target = null;
        // Hiding happens in the component's update, so clearing the target shows only after a
        // frame.
        f.Frames(1);
        Assert.False(Shown("onScreen"));
        Assert.False(Shown("offScreen"));
    }

    [Fact]
    public void Without_a_main_camera_the_marker_skips_the_frame()
    {
        using var f = World(new Vector3(1000f, 0f, 10f), camera: false);
        f.Frames(2);
        Assert.Empty(f.log.Texts(LogLevel.Error));
        Assert.Empty(f.log.Texts(LogLevel.Warning));
    }

    // The fading variant: the arrow's image and its glow, opaque as designed, with no target at first.
    static SceneFixture Fading()
    {
        // The images start with different colours, so their equality later proves that the glow
        // takes the arrow's colour.
        var f = new SceneFixture("""
        { "objects": [
            { "id": "cam", "tag": "MainCamera", "components": [ { "type": "Camera", "fieldOfView": 60 } ] },
            { "id": "target", "position": [1000, 0, 10] },
            { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
            { "id": "marker", "parent": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [80, 80] },
              "components": [ { "type": "FollowAround", "rectTransform": "#marker", "canvasRect": "#canvas", "RotateObj": "#arrow",
                                "smoothColor": true, "im1": "#arrow:Image", "im2": "#glow:Image" } ] },
            { "id": "arrow", "parent": "marker", "rect": { "sizeDelta": [40, 40] }, "components": [ { "type": "Image", "color": [0.5, 0.8, 1, 1] } ] },
            { "id": "glow", "parent": "marker", "rect": { "sizeDelta": [60, 60] }, "components": [ { "type": "Image", "color": [1, 1, 1, 1] } ] },
        ] }
        """);
        Screen.SetSize(1920, 1080);
        return f;
    }

    static float Alpha(SceneFixture f, string id) => f.Get<Image>(id).color.a;

    [Fact]
    public void The_fading_marker_starts_clear_fades_in_while_the_target_is_off_screen_and_out_when_it_comes_into_view()
    {
        using var f = Fading();
        // No target yet: nothing shows, not even for the first frames.
        for (int i = 0; i < 3; i++)
        {
            f.Frames(1);
            Assert.True(Alpha(f, "arrow") < 0.01f, $"frame {i}: alpha {Alpha(f, "arrow")}");
        }

        // The goal follows the target a frame after the colour moves towards it.
        f.Get<FollowAround>("marker").target = SceneObject.Find("target");
        // Taken as the baseline: this frame sets the goal, and the rise is measured from the next
        // one.
        f.Frames(1);
        float last = Alpha(f, "arrow");
        for (int i = 0; i < 4; i++)
        {
            f.Frames(1);
            float a = Alpha(f, "arrow");
            Assert.True(a > last && a < 0.99f, $"frame {i}: alpha {a} after {last}: rises, does not jump");
            last = a;
        }
        f.Frames(30);
        Assert.Equal(1f, Alpha(f, "arrow"), 2);
        Assert.Equal(new Color(0.5f, 0.8f, 1f, 1f).r, f.Get<Image>("arrow").color.r, 3);
        Assert.Equal(f.Get<Image>("arrow").color, f.Get<Image>("glow").color);
        Near(new Vector2(1708, 540), Marker());

        // Into view: the marker stays where it was and fades out.
        SceneObject.Find("target")!.node.position = new Vector3(0f, 0f, 10f);
        // Two frames are needed: the first changes the goal, the second starts moving the colour.
        f.Frames(2);
        float mid = Alpha(f, "arrow");
        Assert.True(mid > 0.01f && mid < 0.99f, $"fading out, not popping: {mid}");
        // The target now projects to (960, 540); a marker that followed it would jump to the
        // centre while still visible.
        Near(new Vector2(1708, 540), Marker());
        f.Frames(30);
        Assert.True(Alpha(f, "arrow") < 0.01f);
    }
}
