/*
 * Checks the slider's value rules, the way its fill and handle follow the value, and its dragging.
 * MakeSlider builds the usual hierarchy, which the event routing tests use too. Value tests read
 * properties straight after setting them, while drag tests go through UiWorld's mouse, one frame
 * per step. Positions are in pixels, so the expected values follow from the slider's x and width.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Interface;

public class SliderTests
{
    /// <summary>A slider with a background, a stretched fill and a 20-wide handle, range 0..1 at 0.</summary>
    internal static Slider MakeSlider(SceneNode parent, float x, float y, float w, float h, Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        Slider slider = UiWorld.Element<Slider>(parent, "slider", x, y, w, h);
        RectNode fillArea = Stretch(slider.node, "fill area");
        RectNode fill = Stretch(fillArea, "fill");
        fill.sceneObject.AddComponent<Image>();
        RectNode handleArea = Stretch(slider.node, "handle area");
        RectNode handle = Stretch(handleArea, "handle");
        // Size is added to the anchored span. When the slider brings the two x anchors together at
        // the value, 20 is the whole width.
        handle.sizeDelta = new Vector2(20, 0);
        handle.sceneObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.direction = direction;
        slider.value = 0f;
        return slider;
    }

    static RectNode Stretch(SceneNode parent, string name)
    {
        var r = (RectNode)RectNode.CreateObject(name, parent).node;
        // Anchors at opposite corners with no extra size make the rectangle match its parent.
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        return r;
    }

    [Fact]
    public void Value_is_clamped_rounded_and_notified_once_per_change()
    {
        using var ui = new UiWorld();
        Slider s = MakeSlider(ui.Canvas().node, 0, 0, 100, 20);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // The value is 0 and stays inside the wider range, so neither limit notifies.
        s.minValue = -1;
        s.maxValue = 10;
        s.value = 3.4f;
        // The repeat changes nothing and is not reported. Next, 42 is clamped to 10, and 2.6 is
        // rounded to 3 once whole numbers are on.
        s.value = 3.4f;
        s.value = 42f;
        s.wholeNumbers = true;
        s.value = 2.6f;
        s.SetValueWithoutNotify(5f);
        // The value was silently set to 5, so lowering the maximum forces it to 4, and that change
        // is reported.
        s.maxValue = 4f;
        Assert.Equal(new[] { 3.4f, 10f, 3f, 4f }, seen);
        Assert.Equal(4f, s.value);
        Assert.Equal(1f, s.normalizedValue);
    }

    /// <summary>
    /// The columns are direction, value, the fill's minimum and maximum anchors, and the handle's
    /// anchor along the sliding axis. From right to left, 0.25 fills from 0.75 to 1 and puts the
    /// handle at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0.25f, 0f, 0f, 0.25f, 1f, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 0.25f, 0.75f, 0f, 1f, 1f, 0.75f)]
    [InlineData(Slider.Direction.BottomToTop, 0.5f, 0f, 0f, 1f, 0.5f, 0.5f)]
    public void Fill_and_handle_follow_the_value(Slider.Direction dir, float value, float minX, float minY, float maxX, float maxY, float handleAt)
    {
        using var ui = new UiWorld();
        Slider s = MakeSlider(ui.Canvas().node, 0, 0, 100, 100, dir);
        s.value = value;
        Assert.Equal(new Vector2(minX, minY), s.fillRect!.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), s.fillRect.anchorMax);
        int axis = dir == Slider.Direction.BottomToTop ? 1 : 0;
        Assert.Equal(handleAt, axis == 0 ? s.handleRect!.anchorMin.X : s.handleRect!.anchorMin.Y);
    }

    [Fact]
    public void Filled_fill_image_takes_the_amount_instead_of_anchors()
    {
        using var ui = new UiWorld();
        Slider s = MakeSlider(ui.Canvas().node, 0, 0, 100, 20);
        Image fill = s.fillRect!.sceneObject.GetComponent<Image>()!;
        // A filled image shows the value through its fill amount, so its anchors must stay fully
        // stretched or the value would be applied twice.
        fill.type = ImageType.Filled;
        s.value = 0.3f;
        Assert.Equal(0.3f, fill.fillAmount);
        Assert.Equal(Vector2.One, s.fillRect.anchorMax);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grab_point_and_clamps_outside()
    {
        using var ui = new UiWorld();
        Slider s = MakeSlider(ui.Canvas().node, 100, 100, 200, 20);
        s.value = 0.5f;
        // The handle spans x 190..210; grab it 6 pixels right of its centre.
        ui.MouseDown(206, 110);
        // Without the kept grab offset the press would give (206 - 100) / 200 = 0.53. With it,
        // moving to 256 puts the centre at 250, which is 0.75.
        Assert.Equal(0.5f, s.value, 4);
        ui.MouseTo(256, 110);
        Assert.Equal(0.75f, s.value, 3);
        ui.MouseTo(700, 400);
        Assert.Equal(1f, s.value);
        ui.MouseTo(-50, 0);
        Assert.Equal(0f, s.value);
        ui.MouseUp(-50, 0);
        Assert.False(s.isPressed);
    }

    [Fact]
    public void Uninteractable_slider_does_not_move()
    {
        using var ui = new UiWorld();
        Slider s = MakeSlider(ui.Canvas().node, 0, 0, 200, 20);
        s.interactable = false;
        // On an active slider this press would give 150 / 200 = 0.75.
        ui.MouseDown(150, 10);
        ui.MouseTo(180, 10);
        ui.MouseUp(180, 10);
        Assert.Equal(0f, s.value);
    }

    [Fact]
    public void Fields_set_before_waking_are_order_independent_and_survive_a_copy()
    {
        using var ui = UiWorld.WithCanvas(out Canvas canvas);
        SceneObject holder = RectNode.CreateObject("holder", canvas.node);
        // While the object is inactive the slider has not woken, so 7 can be stored before the
        // maximum is raised to 10. Clamping at once against the default range would lose it.
        holder.SetActive(false);
        var s = holder.AddComponent<Slider>();
        s.value = 7f;
        s.maxValue = 10f;
        holder.SetActive(true);
        Assert.Equal(7f, s.value);

        Slider copy = SceneObject.Instantiate(holder, canvas.node).GetComponent<Slider>()!;
        Assert.Equal(7f, copy.value);
        Assert.Equal(10f, copy.maxValue);
        Assert.Equal(0, copy.onValueChanged.listenerCount);
    }
}
