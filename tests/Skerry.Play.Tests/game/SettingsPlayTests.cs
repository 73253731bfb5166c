/*
 * Drives the settings menu of the running game with simulated clicks and keys, and checks what it
 * shows, stores and blocks. Each test builds its own scene, finds objects by name, sends input and
 * steps time by hand before it asserts. The menu takes 0.4 seconds to unfold or fold and ignores
 * its button meanwhile, so tests that go on to use the unfolded menu wait about half a second
 * first. Centre turns an object's name into the screen point to click.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class SettingsPlayTests
{
    /// <summary>
    /// Reads the object's rectangle as it is at the moment of the call, so call it again once the
    /// menu has moved. The object must exist and its node must be a RectNode, or the lookup throws.
    /// </summary>
    static Vector2 Centre(string name) => ((RectNode)SceneObject.Find(name)!.node).screenRect.center;

    [Fact]
    public void The_settings_button_unfolds_its_menu_in_0_4_seconds_ignoring_presses_meanwhile_and_folds_it_the_same_way()
    {
        using var g = new GameScene();
        settingsHcAnim anim = SceneObject.Find("Settings button")!.GetComponent<settingsHcAnim>()!;
        SceneNode menu = SceneObject.Find("Settings menu")!.node;
        Assert.Equal(Vector3.Zero, menu.localScale);
        Assert.False(UiManager.IsInMenu());
        // The column fades in as it unfolds, and out as it folds.
        CanvasGroup fade = menu.sceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, fade.alpha);

        g.Click(Centre("Settings button"));
        Assert.True(anim.IsOpen && anim.AnimRunning);
        // Strictly between the ends: the fade has begun within the click's own frames and has not
        // jumped to full.
        Assert.InRange(fade.alpha, 0.01f, 0.99f);
        Assert.True(UiManager.IsInMenu());
        g.Frames(6);
        // If this press counted, IsOpen would flip to false while the menu is still unfolding.
        g.Click(Centre("Settings button"));
        Assert.True(anim.IsOpen, "a press while the menu unfolds is ignored");
        // The click lands on its release: 6 + 2 frames since, 14 more make 0.37 s, still unfolding; by 0.42 s it is out.
        g.Frames(14);
        Assert.True(anim.AnimRunning);
        g.Frames(3);
        Assert.False(anim.AnimRunning);
        // Compared exactly, so the last step of the unfolding must set the end scale and not
        // merely come near it.
        Assert.Equal(new Vector3(1, 1, 0), menu.localScale);
        Assert.Equal(1f, fade.alpha);
        // The timer is left beyond the duration when the unfolding ends, neither reset nor cut
        // back to it.
        Assert.True(anim.timer > settingsHcAnim.Duration);

        g.Click(Centre("Settings button"));
        Assert.False(anim.IsOpen);
        // IsOpen turns false at the press, IsInMenu only once the fold is over, so the one cannot
        // stand in for the other.
        Assert.True(UiManager.IsInMenu(), "the game still takes no input while the menu folds");
        g.Seconds(0.45f);
        Assert.False(anim.AnimRunning);
        Assert.Equal(Vector3.Zero, menu.localScale);
        Assert.Equal(0f, fade.alpha);
        Assert.False(UiManager.IsInMenu());
    }

    [Fact]
    public void Keys_reach_the_unfolded_menu_only_and_Enter_or_Space_in_play_press_nothing()
    {
        using var g = new GameScene();
        Player player = g.player;
        // Down followed by Enter is the telling pair: if the folded menu listened, Down could move
        // its focus and Enter press a button.
        foreach (Key k in new[] { Key.Space, Key.Enter, Key.DownArrow, Key.Enter })
        {
            g.input.PressKey(k);
            g.Frames(1);
            g.input.ReleaseKey(k);
            g.Frames(1);
        }
        // Gives a wrongly pressed button time to take effect before the player and the menu are
        // checked.
        g.Seconds(0.5f);
        Assert.True(player.IsAlive, "the island was not restarted");
        Assert.False(UiManager.IsInMenu());

        CamRotation rig = SceneObject.FindObjectOfType<CamRotation>()!;
        // Escape unfolds the menu here, and half a second lets it finish before the arrow keys are
        // sent.
        g.input.PressKey(Key.Escape);
        g.Frames(1);
        g.input.ReleaseKey(Key.Escape);
        g.Seconds(0.5f);
        // The key is released between presses so that it goes down anew four times. The count
        // depends on the order of the buttons: adding one above "Invert camera" changes it.
        for (int i = 0; i < 4; i++)
        {
            g.input.PressKey(Key.DownArrow);
            g.Frames(1);
            g.input.ReleaseKey(Key.DownArrow);
            g.Frames(1);
        }
        // Checked before Enter, so a wrong focus fails here and not as a camera that did not
        // invert.
        Assert.Equal("Invert camera", SceneObject.Find("Settings shield")!.GetComponent<MenuFocus>()!.Focused!.name);
        g.input.PressKey(Key.Enter);
        g.Frames(1);
        g.input.ReleaseKey(Key.Enter);
        g.Frames(1);
        Assert.True(rig.inverted);
        Assert.True(player.IsAlive);
    }

    [Fact]
    public void The_hints_and_picture_buttons_say_in_words_which_choice_is_on_and_the_hints_choice_is_stored()
    {
        using var g = new GameScene();
        // No choice is stored yet, so the first label read below shows the default.
        Assert.False(SettingsStore.Current.HasKey(HintMode.Key));
        Text hints = SceneObject.Find("Hints")!.GetComponentInChildren<Text>()!;
        Text picture = SceneObject.Find("Picture mode")!.GetComponentInChildren<Text>()!;
        Assert.Equal("Hints: when stuck", hints.text);
        // Either picture mode may be on at the start, so the click is judged by the words changing
        // and not by a fixed text.
        string before = picture.text;
        Assert.Contains(before, new[] { "Picture: full", "Picture: lighter" });
        g.Click(Centre("Settings button"));
        g.Seconds(0.5f);
        g.Click(Centre("Hints"));
        Assert.Equal("Hints: always", hints.text);
        // The fallback is the opposite of the expected value, 0 against 1 here and 1 against 0
        // below, so a missing key fails the check.
        Assert.Equal(1, SettingsStore.Current.GetInt(HintMode.Key, 0));
        g.Click(Centre("Picture mode"));
        Assert.NotEqual(before, picture.text);
        g.Click(Centre("Hints"));
        Assert.Equal("Hints: when stuck", hints.text);
        Assert.Equal(0, SettingsStore.Current.GetInt(HintMode.Key, 1));
    }

    [Fact]
    public void A_click_beside_the_unfolded_menu_folds_it_and_walks_nobody()
    {
        using var g = new GameScene();
        Vector3 start = g.player.node.position;
        g.Click(Centre("Settings button"));
        g.Seconds(0.5f);
        g.Click(g.ScreenOf(new Vector3(3f, 0f, -7f)));
        // A second is enough for a walk, had the click started one, to exceed the 0.01 allowed
        // below.
        g.Seconds(1f);
        Assert.False(SceneObject.Find("Settings button")!.GetComponent<settingsHcAnim>()!.IsOpen);
        Assert.True(Utils.GetFlatDist(start, g.player.node.position).Length() < 0.01f);
    }

    [Fact]
    public void Back_to_the_title_from_the_game_and_the_new_title_brings_the_persistent_loader()
    {
        using var m = new MenuScene(level: 0);
        // Kept from before the trip, so that the end of the test can tell the old loader from the
        // new one.
        SceneLoading first = SceneLoading.instance!;
        m.Click("Play");
        m.Until("game");
        m.Click("Settings button");
        // 30 frames are half a second at 60 a second, past the 0.4 the menu needs before its Title
        // button is clicked.
        m.Frames(30);
        m.Click("Title");
        m.Frames(2);
        Assert.Equal("menu", m.scene);
        Assert.False(first.IsAlive);
        Assert.NotNull(SceneLoading.instance);
        Assert.True(SceneLoading.instance!.IsAlive);
        Assert.NotSame(first, SceneLoading.instance);
        Assert.Single(SceneObject.FindObjectsOfType<SceneLoading>());
    }

    [Fact]
    public void The_sound_button_opens_the_blurred_panel_over_the_unfolded_menu_and_Esc_closes_the_panel_first()
    {
        using var g = new GameScene();
        SoundMenuUI sound = SceneObject.FindObjectOfType<SoundMenuUI>()!;
        g.Click(Centre("Settings button"));
        g.Seconds(0.5f);
        g.Click(Centre("Sound"));
        // Waits for the panel to finish opening, because the blur is compared with its final
        // radius of 9, to three decimals.
        g.Seconds(1.1f);
        Assert.True(sound.isOpen);
        Material blur = sound.blur!.material!;
        Assert.Equal(9f, blur.GetFloat("_Radius"), 3);
        Assert.True(UiManager.IsInMenu());

        g.input.PressKey(Key.Escape);
        g.Frames(1);
        g.input.ReleaseKey(Key.Escape);
        g.Seconds(1.1f);
        Assert.False(sound.isOpen);
        Assert.Null(SceneObject.Find("Sound panel"));
        // One press of Escape closes just the panel; the menu beneath it stays unfolded.
        Assert.True(SceneObject.Find("Settings button")!.GetComponent<settingsHcAnim>()!.IsOpen);
    }
}
