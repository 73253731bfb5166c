/*
 * Checks how RectTransformUtility turns a screen point into a rectangle's local point, and how it
 * decides whether that point lies inside. The tests build a UiWorld, mostly take their rectangle
 * from Element, and compare the result with numbers worked out by hand. Overlay, camera and
 * world-space canvases are covered. For the world-space one, clicks also go through the running
 * world to a PointerProbe, which ties the conversion to real event delivery.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Interface;

public class RectTransformUtilityTests
{
    // A 200 x 100 element centred on (400, 300) of an 800 x 600 overlay, pivot in the middle unless changed.
    static RectNode Element(UiWorld ui, Vector3 euler = default, float scale = 1f, Vector2? pivot = null)
    {
        // The node keeps its default anchors and position, so its pivot sits at (400, 300)
        // whichever pivot is passed; a changed pivot moves the rectangle around that point.
        Canvas canvas = ui.Canvas();
        var r = (RectNode)RectNode.CreateObject("e", canvas.node).node;
        r.sizeDelta = new Vector2(200, 100);
        if (pivot is Vector2 p) r.pivot = p;
        r.localEulerAngles = euler;
        r.localScale = new Vector3(scale, scale, scale);
        return r;
    }

    /// <summary>
    /// With no turn or scale the local point is the screen point minus (400, 300), so (501, 300)
    /// gives (101, 0). The corner rows (500, 350) and (300, 250) show that the edges count as
    /// inside. A point outside still converts and returns true, because the conversion works on the
    /// rectangle's whole plane.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 0, 0, true)]
    [InlineData(500, 350, 100, 50, true)]
    [InlineData(300, 250, -100, -50, true)]
    [InlineData(501, 300, 101, 0, false)]
    [InlineData(400, 351, 0, 51, false)]
    public void Local_point_of_a_plain_rectangle(float sx, float sy, float lx, float ly, bool inside)
    {
        using var ui = new UiWorld();
        RectNode r = Element(ui);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(sx, sy), null, out Vector2 local));
        Assert.Equal(new Vector2(lx, ly), local, new Vec2Tolerance(0.001f));
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(sx, sy)));
    }

    [Fact]
    public void Local_point_follows_pivot_and_scale()
    {
        using var ui = new UiWorld();
        RectNode pivoted = Element(ui, pivot: Vector2.Zero, scale: 2f);
        // The pivot sits at the anchor (the canvas centre); the rectangle extends up and right at twice the size.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(pivoted, new Vector2(590, 390), null, out Vector2 local));
        // The offset from the pivot is divided by the scale: (590 - 400) / 2 = 95 and (390 - 300)
        // / 2 = 45. On screen the rectangle covers x 400..800 and y 300..500, so the next two
        // points fall just inside and just outside.
        Assert.Equal(new Vector2(95, 45), local, new Vec2Tolerance(0.001f));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(pivoted, new Vector2(799, 499)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(pivoted, new Vector2(399, 350)));
    }

    [Fact]
    public void Rotated_rectangle_is_tested_in_its_own_frame()
    {
        using var ui = new UiWorld();
        RectNode turned = Element(ui, euler: new Vector3(0, 0, 90));
        // Turned a quarter, the 200 x 100 rectangle stands 100 wide and 200 tall.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(turned, new Vector2(400, 390)));
        // This point is 80 from the centre along what is now the short side, whose half is 50.
        // Without the turn it would be inside, since 80 is less than 100.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(turned, new Vector2(480, 300)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(turned, new Vector2(420, 370), null, out Vector2 local));
        // Going back through TransformPoint checks the conversion without fixing which way a
        // positive angle turns.
        Vector3 back = turned.TransformPoint(new Vector3(local, 0));
        Assert.Equal(new Vector2(420, 370), new Vector2(back.X, back.Y), new Vec2Tolerance(0.001f));
    }

    /// <summary>
    /// The first row shrinks the rectangle to a point; the other two turn it edge-on to the view,
    /// so a ray into the screen runs along its plane and has no single crossing. The point tested
    /// is the pivot, which a normal rectangle would contain.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 1f)]
    public void Collapsed_or_edge_on_rectangle_takes_nothing(float ex, float ey, float ez, float scale)
    {
        using var ui = new UiWorld();
        RectNode r = Element(ui, euler: new Vector3(ex, ey, ez), scale: scale);
        // Only x and y stay collapsed; z goes back to 1, so the failure comes from the rectangle
        // having no area.
        if (scale == 0f) r.localScale = new Vector3(0, 0, 1);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(400, 300), null, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(400, 300)));
    }

    [Fact]
    public void Camera_canvas_converts_like_an_overlay()
    {
        using var ui = new UiWorld();
        RectNode r = Element(ui);
        Canvas canvas = r.parent!.sceneObject.GetComponent<Canvas>()!;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        ui.Frame();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(450, 320), cam, out Vector2 local));
        Assert.Equal(new Vector2(50, 20), local, new Vec2Tolerance(0.001f));
    }

    [Fact]
    public void World_canvas_is_reached_through_its_camera()
    {
        using var ui = new UiWorld(800, 600);
        var camObject = new SceneObject("Camera");
        Camera cam = camObject.AddComponent<Camera>();
        camObject.node.position = new Vector3(0, 0, -10);
        Canvas canvas = ui.Canvas();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        RectNode root = canvas.rectNode!;
        // The root is 4 x 2 and centred on x = 1, so it spans x -1..3. The panel fills its left
        // half, which puts the world point x = 1.5 on the canvas but outside the panel.
        root.sizeDelta = new Vector2(4, 2);
        root.localPosition = new Vector3(1, 0, 0);
        var probe = UiWorld.Element<PointerProbe>(root, "panel", 0, 0, 2, 2);
        // The panel spans world x -1..1, y -1..1 on the plane z = 0; the camera looks along +z at the origin.
        Vector2 centre = new(cam.WorldToScreenPoint(Vector3.Zero).X, cam.WorldToScreenPoint(Vector3.Zero).Y);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle((RectNode)probe.node, centre, cam, out Vector2 local));
        // Box gives the panel a bottom-left pivot at world (-1, -1), so the world origin is (1, 1)
        // in its units.
        Assert.Equal(new Vector2(1, 1), local, new Vec2Tolerance(0.001f));
        Vector3 outside = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint((RectNode)probe.node, new Vector2(outside.X, outside.Y), cam));

        ui.Click(centre.X, centre.Y);
        Assert.Equal("down,up,click", probe.Log);
        // Without its camera the canvas gets no clicks, so the log must stay as the first click
        // left it.
        canvas.worldCamera = null;
        ui.Click(centre.X, centre.Y);
        Assert.Equal("down,up,click", probe.Log);

        // Behind the camera the plane is not reached.
        canvas.worldCamera = cam;
        root.localPosition = new Vector3(1, 0, -20);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle((RectNode)probe.node, centre, cam, out _));
    }
}
