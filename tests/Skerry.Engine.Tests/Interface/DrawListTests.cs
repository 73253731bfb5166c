/*
 * Checks which graphics a canvas lists for drawing, in what order, and with which alpha and tint.
 * The tests build small trees through UiWorld, change them and read the results back from the
 * canvas and its graphics. Apart from the button test, which needs pointer input, they run no
 * frame, so the values have to be current as soon as a property or a parent changes.
 */
namespace Skerry.Engine.Tests.Interface;

public class DrawListTests
{
    [Fact]
    public void Graphics_draw_in_hierarchy_order_and_skip_what_is_hidden()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        var a = UiWorld.Element<Image>(canvas.node, "a", 0, 0, 10, 10);
        var b = UiWorld.Element<Image>(canvas.node, "b", 0, 0, 10, 10);
        var a1 = UiWorld.Box(a.node, "a1", 0, 0, 5, 5).AddComponent<Text>();
        SceneObject innerHolder = UiWorld.Box(b.node, "inner", 0, 0, 5, 5);
        Canvas inner = innerHolder.AddComponent<Canvas>();
        var c = UiWorld.Element<Image>(innerHolder.node, "c", 0, 0, 5, 5);
        // Parents come before their children, and siblings follow creation order. The nested
        // canvas lists nothing itself: c is collected by the root canvas and reports that one as
        // its own.
        Assert.Equal("a,a1,b,c", Names(canvas));
        Assert.False(inner.isRootCanvas);
        Assert.Equal(0, inner.graphicCount);
        Assert.Same(canvas, c.canvas);

        // Disabling the nested canvas hides everything below it, while disabling a1 drops just
        // that graphic.
        inner.enabled = false;
        a1.enabled = false;
        Assert.Equal("a,b", Names(canvas));
        Assert.Null(c.canvas);

        // As a child of b, a is now listed after b and brings a1 along.
        a.node.SetParent(b.node, false);
        a1.enabled = true;
        Assert.Equal("b,a,a1", Names(canvas));
    }

    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        SceneObject panel = UiWorld.Box(canvas.node, "panel", 0, 0, 100, 100);
        var outer = panel.AddComponent<CanvasGroup>();
        var image = UiWorld.Element<Image>(panel.node, "image", 0, 0, 10, 10);
        var inner = image.sceneObject.AddComponent<CanvasGroup>();
        var free = UiWorld.Element<Image>(canvas.node, "free", 0, 0, 10, 10);
        outer.alpha = 0.5f;
        inner.alpha = 0.4f;
        image.color = new Color(1, 0, 0, 0.5f);
        // The two groups give 0.5 * 0.4 = 0.2, and the image's own alpha of 0.5 brings the drawn
        // alpha to 0.1.
        Assert.Equal(0.2f, image.groupAlpha, 5);
        Assert.Equal(0.1f, image.drawColor.a, 5);
        Assert.Equal(1f, free.groupAlpha);

        // An alpha of 2 counts as 1, which leaves inner's 0.4 alone.
        outer.alpha = 2f;
        Assert.Equal(0.4f, image.groupAlpha, 5);
        inner.enabled = false;
        Assert.Equal(1f, image.groupAlpha, 5);
    }

    [Fact]
    public void Pressed_button_tints_its_graphic()
    {
        using var ui = new UiWorld();
        var button = UiWorld.Element<Button>(ui.Canvas().node, "b", 0, 0, 100, 100);
        Image image = button.GetComponent<Image>()!;
        Assert.Equal(Color.white, image.tint);
        ui.MouseDown(50, 50);
        Assert.Equal(button.pressedColor, image.tint);
        ui.MouseUp(50, 50);
        Assert.Equal(button.normalColor, image.tint);
    }

    [Fact]
    public void Graphic_without_an_interface_node_is_reported_and_not_drawn()
    {
        var log = new MemoryLogSink();
        using var ui = new UiWorld();
        ILogSink[] old = Log.Install(log);
        try
        {
            Canvas canvas = ui.Canvas();
            // Built without RectNode, so it is no interface node although its parent is a canvas.
            var plain = new SceneObject("plain");
            plain.node.SetParent(canvas.node, false);
            var image = plain.AddComponent<Image>();
            Assert.Equal(0, canvas.graphicCount);
            Assert.Null(image.canvas);
            Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("Image on 'plain' is not on an interface node"));
        }
        finally { Log.Install(old); }
    }

    static string Names(Canvas canvas)
    {
        var names = new List<string>();
        for (int i = 0; i < canvas.graphicCount; i++) names.Add(canvas.GetGraphic(i).name);
        return string.Join(",", names);
    }
}
