/*
 * Runs the hint components in small scenes built from JSON and checks what the player would be
 * shown: a swipe lesson completed by turning the camera, a pointer that waits before it appears,
 * and finger and loading animations that must survive being hidden. Swipe, Indicated and Fingers
 * each build a new fixture, which a test then changes through its components and steps with Frames
 * or, for finer steps, world.Tick. Sixty frames stand for one second, so the frame counts are
 * times. Delays are checked shortly before and shortly after the moment they should end.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Game.Tests;

public class HintTests
{
    /// <summary>
    /// The camera starts at a heading of 20 degrees. The tests write absolute headings on top of
    /// that, such as 20 + turn, so changing the start here changes the size of their first step.
    /// </summary>
    static SceneFixture Swipe() => new("""
    { "objects": [
        { "id": "cam", "rotation": [40, 20, 0] },
        { "id": "icon" },
        { "id": "swipe", "components": [ { "type": "TutoSwipe", "mainCam": "#cam", "swipeIcon": "#icon" } ] },
    ] }
    """);

    /// <summary>
    /// The limit lies somewhere between 165 and 175 degrees. The row at -178 shows that the
    /// direction does not matter, and the one at 360 ends on the starting heading, so comparing
    /// only the first and last poses would miss it.
    /// </summary>
    [Theory]
    // degrees turned about the vertical, in steps from the start; true once about half a turn is reached (a full
    // turn has gone through half a turn on its way)
    [InlineData(90f, false)]
    [InlineData(165f, false)]
    [InlineData(175f, true)]
    [InlineData(180f, true)]
    [InlineData(-178f, true)]
    [InlineData(360f, true)]
    public void TutoSwipe_turns_true_after_about_half_a_turn_of_the_camera(float turn, bool expected)
    {
        using var f = Swipe();
        f.Frames(1);
        SceneNode cam = SceneObject.Find("cam")!.node;
        for (int i = 1; i <= 10; i++)
        {
            // Poses at 160 degrees or more are skipped, except the last one. A turn of 180 gives
            // 18, 36 and so on to 144, then 180 in one step; a turn of 360 gives 36, 72, 108, 144
            // and then 360 straight away.
            if (i == 10 || MathF.Abs(turn * i / 10f) < 160f)
            {
                cam.rotation = Rotations.Euler(40f, 20f + turn * i / 10f, 0f);
                f.Frames(1);
            }
        }
        Assert.Equal(expected, f.Get<TutoSwipe>("swipe").IsTrue());
    }

    /// <summary>
    /// What counts is the sum of the sizes of the legs, not where the camera ends. 100 and -100
    /// make 200 and three legs of 60 make 180, both enough; 90 and -60 make 150 and four legs of 40
    /// make 160, both too little.
    /// </summary>
    [Theory]
    // legs of a drag, degrees about the vertical, each one turned in steps: the turn both ways adds up
    [InlineData(new[] { 100f, -100f }, true)]
    [InlineData(new[] { -60f, 60f, -60f }, true)]
    [InlineData(new[] { 90f, -60f }, false)]
    [InlineData(new[] { 40f, -40f, 40f, -40f }, false)]
    public void TutoSwipe_adds_up_a_drag_one_way_and_back(float[] legs, bool expected)
    {
        using var f = Swipe();
        f.Frames(1);
        SceneNode cam = SceneObject.Find("cam")!.node;
        // Carried over from leg to leg, so each leg starts where the one before it stopped. It has
        // to match the scene's starting heading, or the first step would add a turn of its own.
        float heading = 20f;
        foreach (float leg in legs)
            for (int i = 1; i <= 10; i++)
            {
                heading += leg / 10f;
                cam.rotation = Rotations.Euler(40f, heading, 0f);
                f.Frames(1);
            }
        Assert.Equal(expected, f.Get<TutoSwipe>("swipe").IsTrue());
    }

    [Fact]
    public void TutoSwipe_hides_its_icon_a_second_after_the_turn_and_stays_true()
    {
        using var f = Swipe();
        f.Frames(1);
        SceneNode cam = SceneObject.Find("cam")!.node;
        // From 20 to 200 degrees is the whole half turn in a single frame.
        cam.rotation = Rotations.Euler(40f, 200f, 0f);
        // Half a second after the turn the icon is still there; the 40 frames below bring the time
        // to 70 frames, just past a second. Find does not return inactive objects, so null is how
        // a hidden icon shows up here.
        f.Frames(30);
        Assert.NotNull(SceneObject.Find("icon"));
        f.Frames(40);
        Assert.Null(SceneObject.Find("icon"));
        // Turning back must not undo the result.
        cam.rotation = Rotations.Euler(40f, 20f, 0f);
        f.Frames(2);
        Assert.True(f.Get<TutoSwipe>("swipe").IsTrue());
    }

    /// <summary>
    /// The hint starts its delay on "signal", gives up on "cancel" and points by setting the
    /// marker's target to "pad"; a null target therefore means that nothing is shown. "other" is a
    /// second place to point at. The delay is written with the invariant culture because a decimal
    /// comma would break the JSON.
    /// </summary>
    static SceneFixture Indicated(float delay = 1f, bool whenStuck = false, SettingsStore? settings = null) => new($$"""
    { "objects": [
        { "id": "signal", "components": [ { "type": "Conditional" } ] },
        { "id": "cancel", "components": [ { "type": "Conditional" } ] },
        { "id": "pad" }, { "id": "other" },
        { "id": "marker", "components": [ { "type": "FollowAround" } ] },
        { "id": "menu", "components": [ { "type": "UiManager", "panel": "#panel" } ] },
        { "id": "panel", "active": false },
        { "id": "hint", "components": [ { "type": "Indicator", "conditional": "#signal", "cancelConditional": "#cancel", "indicator": "#marker",
                                          "whenStuck": {{(whenStuck ? "true" : "false")}},
                                          "timeBeforeIndicate": {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "target": "#pad" } ] },
    ] }
    """, settings: settings);

    /// <summary>
    /// Only a stored 1 makes the pointer use the scene's own delay of 1 second; an absent value and
    /// 0 both give the wait of 20 seconds.
    /// </summary>
    [Theory]
    // stored "Hints" (none: absent), seconds after which the puzzle's pointer shows
    [InlineData(null, 20f)]
    [InlineData(0, 20f)]
    [InlineData(1, 1f)]
    public void A_puzzles_pointer_waits_for_the_player_to_be_stuck_unless_hints_show_always(int? stored, float shows)
    {
        var store = new MemorySettingsStore();
        if (stored is int v) store.SetInt(HintMode.Key, v);
        using var f = Indicated(1f, whenStuck: true, settings: store);
        f.Frames(1);
        var marker = f.Get<FollowAround>("marker");
        f.Get<Conditional>("signal").SetConditional(true);
        // Checks 10 frames before the expected moment and 10 after it: frames 1190 and 1210 for 20
        // seconds, 50 and 70 for 1 second.
        f.Frames((int)(shows * 60f) - 10);
        Assert.Null(marker.target);
        f.Frames(20);
        Assert.Same(SceneObject.Find("pad"), marker.target);
    }

    [Fact]
    public void The_stuck_wait_stands_still_while_the_settings_panel_is_open()
    {
        using var f = Indicated(1f, whenStuck: true);
        f.Frames(1);
        var marker = f.Get<FollowAround>("marker");
        f.Get<Conditional>("signal").SetConditional(true);
        f.Frames(60 * 10);
        // The panel starts inactive, so it is reached through the manager that refers to it
        // instead of by name.
        SceneObject panel = f.Get<UiManager>("menu").Panel!;
        panel.SetActive(true);
        f.Frames(60 * 30);
        Assert.Null(marker.target);
        panel.SetActive(false);
        // With the 10 seconds before the panel opened this makes 19 counted seconds. Had the 30
        // seconds behind the panel counted, the pointer would be showing already. The 70 frames
        // below pass 20 seconds in total but only about 10 since the closing, so a wait that
        // started over would fail there.
        f.Frames(60 * 9);
        Assert.Null(marker.target);
        f.Frames(70);
        Assert.Same(SceneObject.Find("pad"), marker.target);
    }

    [Fact]
    public void Indicator_points_at_its_target_after_its_delay()
    {
        using var f = Indicated(1f);
        f.Frames(1);
        var marker = f.Get<FollowAround>("marker");
        f.Get<Conditional>("signal").SetConditional(true);
        // The delay of 60 frames must end between frame 55 and frame 65.
        f.Frames(55);
        Assert.Null(marker.target);
        f.Frames(10);
        Assert.Same(SceneObject.Find("pad"), marker.target);
    }

    [Theory]
    // what happens to the signals: s+ signal true, s- signal false, c+ cancel true; frames are run between them
    [InlineData("c+ s+")]       // the cancel came first: no delay starts
    [InlineData("s+ c+")]       // the cancel stops a running delay
    [InlineData("s+ s- s+ c+")]
    public void Indicator_never_points_once_its_cancel_signal_has_fired(string steps)
    {
        // Half a second is 30 frames, and in each row the cancel comes before the signal or 10
        // frames after it last rose, so it always finds the latest delay unfinished.
        using var f = Indicated(0.5f);
        f.Frames(1);
        var signal = f.Get<Conditional>("signal");
        var cancel = f.Get<Conditional>("cancel");
        foreach (string step in steps.Split(' '))
        {
            if (step == "c+") cancel.SetConditional(true);
            else signal.SetConditional(step == "s+");
            f.Frames(10);
        }
        Assert.False(f.Get<Indicator>("hint").counting);
        // Twice the delay, so that a countdown left running would have set the target by now.
        f.Frames(60);
        Assert.Null(f.Get<FollowAround>("marker").target);
    }

    [Fact]
    public void The_cancel_signal_takes_the_marker_off_its_own_target_but_leaves_another_alone()
    {
        using var f = Indicated(0.1f);
        f.Frames(1);
        var marker = f.Get<FollowAround>("marker");
        f.Get<Conditional>("signal").SetConditional(true);
        f.Frames(20);
        Assert.Same(SceneObject.Find("pad"), marker.target);
        // Something else has taken the marker over since the hint pointed at the pad; the cancel
        // may clear only a target that the hint set itself.
        marker.target = SceneObject.Find("other");
        f.Get<Conditional>("cancel").SetConditional(true);
        // Checked with no frame in between: the cancel acts inside SetConditional. The same holds
        // for the second half below.
        Assert.Same(SceneObject.Find("other"), marker.target);

        // A fresh scene for the plain case, where the marker is still on the pad. Both fixtures
        // live until the method ends, so this half goes through g.
        using var g = Indicated(0.1f);
        g.Frames(1);
        g.Get<Conditional>("signal").SetConditional(true);
        g.Frames(20);
        g.Get<Conditional>("cancel").SetConditional(true);
        Assert.Null(g.Get<FollowAround>("marker").target);
    }

    /// <summary>
    /// Both finger hints hang under "hints", so a test can hide them through their parent without
    /// touching their own active flags.
    /// </summary>
    static SceneFixture Fingers() => new("""
    { "objects": [
        { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
        { "id": "hints", "parent": "canvas", "rect": { "sizeDelta": [10, 10] } },
        { "id": "swipe", "parent": "hints", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "SwipeAnim", "finger": "#swipeFinger", "tap": "#swipeTap:Image" } ] },
        { "id": "swipeFinger", "parent": "swipe", "rect": { "sizeDelta": [10, 10] } },
        { "id": "swipeTap", "parent": "swipe", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image" } ] },
        { "id": "stay", "parent": "hints", "rect": { "sizeDelta": [10, 10] },
          "components": [ { "type": "StayAnim", "finger": "#stayFinger", "tap": "#stayTap:Image", "fingerImage": "#stayFinger:Image" } ] },
        { "id": "stayFinger", "parent": "stay", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image" } ] },
        { "id": "stayTap", "parent": "stay", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image" } ] },
    ] }
    """);

    [Fact]
    public void A_finger_hint_under_a_parent_hidden_and_shown_again_animates_again()
    {
        using var f = Fingers();
        f.Frames(2);
        var hints = SceneObject.Find("hints")!;
        var stay = f.Get<StayAnim>("stay");
        var stayFinger = f.Get<Image>("stayFinger");
        Assert.True(stay.running);
        hints.SetActive(false);
        // Hiding the parent has to stop the animation and clear the finger's colour at once,
        // before another frame runs.
        Assert.False(stay.running);
        Assert.Equal(Color.clear, stayFinger.color);
        f.Frames(10);
        hints.SetActive(true);
        f.Frames(2);
        Assert.True(stay.running);
        Assert.Equal(Color.white, stayFinger.color);

        var finger = (RectNode)SceneObject.Find("swipeFinger")!.node;
        // Collects the different x positions of ten frames. A finger that stands still would leave
        // a single entry.
        var seen = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            f.Frames(1);
            seen.Add(finger.anchoredPosition.X);
        }
        Assert.True(seen.Count > 5, "the swipe finger moves again");
    }

    /// <summary>
    /// In these rows x is 140 times s, so 0.5 gives 70. The circle is lit in the two rising rows
    /// and dark in the two falling ones.
    /// </summary>
    [Theory]
    // wave value s, falling, then the swipe finger's x and y and whether its circle is lit
    [InlineData(1f, false, 140f, -160f, true)]
    [InlineData(0f, true, 0f, -260f, false)]
    [InlineData(-1f, true, -140f, -160f, false)]
    [InlineData(0.5f, false, 70f, -160f, true)]
    public void SwipeAnim_moves_the_finger_along_its_wave(float s, bool falling, float x, float y, bool lit)
    {
        // The hint's time is t = asin(s) / 3 on the rising side or (pi - asin(s)) / 3 on the falling side.
        float t = (falling ? MathF.PI - MathF.Asin(s) : MathF.Asin(s)) / 3f;
        using var f = Fingers();
        // Splits t into equal ticks of at most 1/240 second that add up to t, which whole frames
        // of 1/60 would miss. For s = 0.5 rising, t is about 0.175 seconds and n is 42. A row with
        // s = 0 rising would give n = 0 and run no tick.
        int n = (int)MathF.Ceiling(t * 240f);
        for (int i = 0; i < n; i++) f.world.Tick(t / n);
        var finger = (RectNode)SceneObject.Find("swipeFinger")!.node;
        Assert.Equal(x, finger.anchoredPosition.X, 0);
        Assert.Equal(y, finger.anchoredPosition.Y, 0);
        Assert.Equal(lit, f.Get<Image>("swipeTap").color.a > 0f);
    }

    [Fact]
    public void The_loading_animation_pulses_again_when_its_screen_is_shown_again()
    {
        using var f = new SceneFixture("""
        { "objects": [
            { "id": "canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Canvas" } ] },
            { "id": "screen", "parent": "canvas", "rect": { "sizeDelta": [10, 10] } },
            { "id": "anim", "parent": "screen", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "LoadingAnim", "child": "#child", "adult": "#adult" } ] },
            { "id": "child", "parent": "anim", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image" } ] },
            { "id": "adult", "parent": "anim", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image" } ] },
        ] }
        """);
        f.Frames(10);
        var anim = f.Get<LoadingAnim>("anim");
        var screen = SceneObject.Find("screen")!;
        screen.SetActive(false);
        f.Frames(5);
        screen.SetActive(true);
        // Read after the screen is shown again, so the difference below measures only the new run:
        // 30 frames are half a second, and more than 0.4 of it must reach the timer.
        float before = anim.timer;
        Color adult = f.Get<Image>("adult").color;
        f.Frames(30);
        Assert.True(anim.timer > before + 0.4f, $"timer {before} -> {anim.timer}");
        Assert.NotEqual(adult, f.Get<Image>("adult").color);
    }
}
