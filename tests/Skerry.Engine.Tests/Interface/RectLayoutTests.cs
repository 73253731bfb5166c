/*
 * Checks how anchors, pivot, anchored position and size delta become rectangles on screen, under
 * canvas scaling, screen resizes, reparenting and copying. Tests build elements through Place,
 * which looks up a named layout, or Layout, which takes the five values directly, and compare the
 * result with AssertRect. Coordinates start at the bottom left with y pointing up. A screenRect is
 * in pixels, whereas rect and sizeDelta are in canvas units. The tolerance comparers at the end
 * let Assert.Equal accept rounding in vectors.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Interface;

public class RectLayoutTests
{
    // Element layouts: anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta.
    static readonly Dictionary<string, (Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size)> Layouts = new()
    {
        ["bottomLeft"] = (new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50)),
        ["topRight"] = (new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100)),
        ["stretched"] = (new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -40)),
        ["centred"] = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, -50), new(300, 200)),
        ["bottomBar"] = (new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-100, 80)),
    };

    /// <summary>
    /// The scale is the width ratio and the height ratio blended as powers: match 0 uses width
    /// alone, 1 height alone. At 3840 x 1080 with 0.5 the ratios 2 and 1 give the square root of 2,
    /// not the average 1.5, so an offset of 10 becomes 14.142. Anchors apply to the real screen
    /// edge and only offsets and sizes are scaled: "topRight" there starts at 3840 - 14.142 -
    /// 282.843 = 3543.015.
    /// </summary>
    public static TheoryData<int, int, float, string, float, float, float, float> ScaledScreens => new()
    {
        // Reference 1920 x 1080; the third column is matchWidthOrHeight. Expected: screen rectangle in pixels.
        { 1920, 1080, 0f, "bottomLeft", 10, 20, 100, 50 },
        { 1920, 1080, 0f, "topRight", 1710, 970, 200, 100 },
        { 1920, 1080, 0f, "stretched", 20, 20, 1880, 1040 },
        { 1920, 1080, 0f, "centred", 910, 390, 300, 200 },
        { 1920, 1080, 0f, "bottomBar", 50, 30, 1820, 80 },
        { 1280, 720, 0f, "bottomLeft", 6.667f, 13.333f, 66.667f, 33.333f },
        { 1280, 720, 0f, "topRight", 1140, 646.667f, 133.333f, 66.667f },
        { 1280, 720, 0f, "stretched", 13.333f, 13.333f, 1253.333f, 693.333f },
        { 1280, 720, 0f, "centred", 606.667f, 260, 200, 133.333f },
        { 960, 1080, 0f, "bottomLeft", 5, 10, 50, 25 },
        { 960, 1080, 0f, "topRight", 855, 1025, 100, 50 },
        { 960, 1080, 0f, "stretched", 10, 10, 940, 1060 },
        { 960, 1080, 0f, "centred", 455, 465, 150, 100 },
        { 960, 1080, 0f, "bottomBar", 25, 15, 910, 40 },
        { 960, 1080, 1f, "topRight", 750, 970, 200, 100 },
        { 960, 1080, 1f, "centred", 430, 390, 300, 200 },
        { 960, 1080, 1f, "bottomBar", 50, 30, 860, 80 },
        { 3840, 1080, 0.5f, "bottomLeft", 14.142f, 28.284f, 141.421f, 70.711f },
        { 3840, 1080, 0.5f, "topRight", 3543.015f, 924.437f, 282.843f, 141.421f },
        { 3840, 1080, 0.5f, "centred", 1849.289f, 327.868f, 424.264f, 282.843f },
        { 3840, 1080, 0.5f, "bottomBar", 70.711f, 42.426f, 3698.579f, 113.137f },
    };

    [Theory]
    [MemberData(nameof(ScaledScreens))]
    public void Scaled_with_screen_size(int w, int h, float match, string layout, float ex, float ey, float ew, float eh)
    {
        using var ui = new UiWorld(w, h);
        Canvas canvas = ui.Canvas();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = match;
        RectNode r = Place(canvas.node, layout);
        AssertRect(new Rect(ex, ey, ew, eh), r.screenRect);
    }

    /// <summary>
    /// A factor of 2 doubles offsets and sizes but not the screen: "topRight" starts at 800 - 20 -
    /// 400 = 380 across and 600 - 20 - 200 = 380 up.
    /// </summary>
    [Theory]
    [InlineData("bottomLeft", 20, 40, 200, 100)]
    [InlineData("topRight", 380, 380, 400, 200)]
    [InlineData("stretched", 40, 40, 720, 520)]
    public void Constant_pixel_size(string layout, float ex, float ey, float ew, float eh)
    {
        using var ui = new UiWorld(800, 600);
        Canvas canvas = ui.Canvas();
        canvas.sceneObject.AddComponent<CanvasScaler>().scaleFactor = 2f;
        RectNode r = Place(canvas.node, layout);
        AssertRect(new Rect(ex, ey, ew, eh), r.screenRect);
        Assert.Equal(2f, canvas.scaleFactor);
        // The canvas's own rectangle is the screen divided by the scale, so that its children can
        // lay out in unscaled units.
        Assert.Equal(new Vector2(400, 300), canvas.rectNode!.rect.size);
    }

    [Fact]
    public void Child_lays_out_in_its_parent_and_follows_it()
    {
        using var ui = new UiWorld(1920, 1080);
        Canvas canvas = ui.Canvas();
        RectNode parent = Place(canvas.node, "centred");
        // Anchor and pivot are both the top left corner. The parent's top left is at (910, 590),
        // so the child's is at (915, 585), and its bottom edge is 10 lower, at 575.
        RectNode child = Layout(parent, new(0, 1), new(0, 1), new(0, 1), new(5, -5), new(20, 10));
        RectNode filler = Layout(parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        AssertRect(new Rect(915, 575, 20, 10), child.screenRect);

        // A change of the parent reaches the children through their world pose as well as their rectangle.
        parent.sizeDelta = new Vector2(500, 300);
        parent.anchoredPosition = Vector2.Zero;
        // A node's position is that of its pivot, here the top left corner, so the expected y is
        // the parent's bottom 390 plus its height 300, less 5. Position is read before any
        // rectangle, so it has to pick up the parent's change by itself.
        Assert.Equal(new Vector3(710 + 5, 390 + 300 - 5, 0), child.position, new Vec3Tolerance(0.01f));
        AssertRect(new Rect(710, 390, 500, 300), filler.screenRect);
        Assert.Equal(new Vector2(500, 300), filler.rect.size);
    }

    [Fact]
    public void Screen_resize_is_seen_by_the_next_read_and_by_poses_after_a_frame()
    {
        using var ui = new UiWorld(800, 600);
        Canvas canvas = ui.Canvas();
        RectNode r = Place(canvas.node, "topRight");
        AssertRect(new Rect(590, 490, 200, 100), r.screenRect);

        // No frame runs before this read, so screenRect must notice the new size by itself. For
        // position the test runs a frame first.
        Screen.SetSize(1000, 500);
        AssertRect(new Rect(790, 390, 200, 100), r.screenRect);

        Screen.SetSize(640, 480);
        ui.Frame();
        // The pivot is the top right corner, 10 pixels in from each edge of the 640 by 480 screen.
        Assert.Equal(new Vector3(630, 470, 0), r.position, new Vec3Tolerance(0.01f));
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position()
    {
        using var ui = new UiWorld(800, 600);
        Canvas canvas = ui.Canvas();
        RectNode r = Place(canvas.node, "topRight");
        r.position = new Vector3(300, 200, 0);
        // The anchor is the screen's top right corner at (800, 600), so the pivot at (300, 200)
        // gives an anchored position of (-500, -400). After the resize to 1000 by 700 the same
        // offset yields (500, 300).
        Assert.Equal(new Vector2(300 - 800, 200 - 600), r.anchoredPosition, new Vec2Tolerance(0.01f));
        AssertRect(new Rect(100, 100, 200, 100), r.screenRect);

        // The anchored position is what persists: a resize keeps it relative to the top-right anchor.
        Screen.SetSize(1000, 700);
        ui.Frame();
        Assert.Equal(new Vector3(500, 300, 0), r.position, new Vec3Tolerance(0.01f));
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_position_or_the_world_position()
    {
        using var ui = new UiWorld(800, 600);
        Canvas canvas = ui.Canvas();
        RectNode a = Layout(canvas.node, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
        RectNode b = Layout(canvas.node, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 300), new(200, 200));
        RectNode item = Layout(a, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20));

        // Without worldPositionStays the anchored position is kept, so the item jumps along with
        // its new parent: 400 + 10 and 300 + 10.
        item.SetParent(b, worldPositionStays: false);
        Assert.Equal(new Vector2(10, 10), item.anchoredPosition);
        AssertRect(new Rect(410, 310, 20, 20), item.screenRect);

        // With worldPositionStays the item stays where it is on screen and the anchored position
        // is recomputed against the new parent: 410 - 100 and 310 - 100.
        item.SetParent(a, worldPositionStays: true);
        AssertRect(new Rect(410, 310, 20, 20), item.screenRect);
        Assert.Equal(new Vector2(310, 210), item.anchoredPosition, new Vec2Tolerance(0.01f));
    }

    [Fact]
    public void Offsets_move_the_edges()
    {
        using var ui = new UiWorld(800, 600);
        Canvas canvas = ui.Canvas();
        RectNode r = Layout(canvas.node, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With anchors at the full corners, offsetMin moves the lower left corner and offsetMax
        // the upper right, so negative values there shrink the element: 800 - 10 - 30 = 760 wide
        // and 600 - 20 - 40 = 540 high. Setting the second must leave the first unchanged, which
        // is why both are read back.
        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(10, 20, 760, 540), r.screenRect);
        Assert.Equal(new Vector2(10, 20), r.offsetMin, new Vec2Tolerance(0.001f));
        Assert.Equal(new Vector2(-30, -40), r.offsetMax, new Vec2Tolerance(0.001f));
    }

    [Fact]
    public void Screen_canvas_ignores_its_parents_pose()
    {
        using var ui = new UiWorld(800, 600);
        var holder = new SceneObject("Holder");
        // Position, scale and rotation are all set, so any part of the parent's pose that leaked
        // into the canvas would shift or distort the rectangle.
        holder.node.position = new Vector3(50, 60, 70);
        holder.node.localScale = new Vector3(3, 3, 3);
        holder.node.eulerAngles = new Vector3(0, 30, 0);
        Canvas canvas = ui.Canvas();
        canvas.node.SetParent(holder.node, false);
        RectNode r = Place(canvas.node, "bottomLeft");
        AssertRect(new Rect(10, 20, 100, 50), r.screenRect);

        // Moving the holder after the first read checks that a later change does not get through
        // either.
        holder.node.position = new Vector3(-5, 0, 0);
        AssertRect(new Rect(10, 20, 100, 50), r.screenRect);
    }

    [Fact]
    public void World_canvas_takes_its_own_size()
    {
        using var ui = new UiWorld(800, 600);
        Canvas canvas = ui.Canvas();
        canvas.renderMode = RenderMode.WorldSpace;
        var root = canvas.rectNode!;
        // In world space the size comes from sizeDelta instead of the 800 by 600 screen, and the
        // scale factor stays 1. The filler's centre pivot lands exactly on the root's position.
        root.sizeDelta = new Vector2(4, 2);
        root.localPosition = new Vector3(1, 2, 3);
        RectNode filler = Layout(root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Vector2(4, 2), filler.rect.size);
        Assert.Equal(new Vector3(1, 2, 3), filler.position);
        Assert.Equal(1f, canvas.scaleFactor);
    }

    [Fact]
    public void Instantiated_interface_keeps_its_layout()
    {
        using var ui = new UiWorld(800, 600);
        Canvas canvas = ui.Canvas();
        RectNode panel = Place(canvas.node, "centred");
        RectNode child = Layout(panel, new(1, 0), new(1, 0), new(1, 0), new(-4, 6), new(30, 40));
        // The copy goes under the same canvas with the same values, so its rectangles are compared
        // exactly, without a tolerance.
        SceneObject copy = SceneObject.Instantiate(panel.sceneObject, canvas.node);
        var copyPanel = Assert.IsType<RectNode>(copy.node);
        var copyChild = Assert.IsType<RectNode>(copyPanel.GetChild(0));
        Assert.Equal(panel.screenRect, copyPanel.screenRect);
        Assert.Equal(child.screenRect, copyChild.screenRect);
        Assert.Equal(child.anchorMin, copyChild.anchorMin);
        Assert.Equal(child.pivot, copyChild.pivot);
    }

    static RectNode Place(SceneNode parent, string layout)
    {
        var l = Layouts[layout];
        return Layout(parent, l.min, l.max, l.pivot, l.pos, l.size);
    }

    /// <summary>
    /// Sets all five layout values, so a test does not depend on the defaults of a newly created
    /// node.
    /// </summary>
    static RectNode Layout(SceneNode parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var r = (RectNode)RectNode.CreateObject("element", parent).node;
        r.anchorMin = min;
        r.anchorMax = max;
        r.pivot = pivot;
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Compares each edge and size separately, with the limit included. The default of 0.01 suits
    /// expected values written to three decimals, and a NaN in either rectangle fails because
    /// comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Treats vectors as equal when the distance between them is within the tolerance, rather than
/// checking each component.
/// </summary>
sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must have equal hash codes, and a constant is the simple way to
    /// ensure that when equality is only approximate.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
