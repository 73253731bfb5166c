/*
 * Checks the end screen: storing that the game was finished, the wait before a press counts, the
 * return to the title and the wording of its prompt. Most tests load one small scene through
 * World, switch on its inactive "end" and "shown" objects with Activate, then advance time in
 * frames of 1/60 s, so 60 * 49 frames are 49 seconds. Results are read from the settings store,
 * the info log and the scene itself.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class EndScreenTests
{
    /// <summary>
    /// With two dollar signs only double braces interpolate, so {Click} reaches the prompt as
    /// literal text for DeviceText to adapt.
    /// </summary>
    static SceneFixture World(bool loader) => new($$"""
        { "objects": [
            {{(loader ? """{ "id": "loader", "components": [ { "type": "SceneLoading" } ] },""" : "")}}
            { "id": "mark", "components": [ { "type": "OnlyShowIfFinished" } ] },
            { "id": "end", "active": false, "components": [ { "type": "OnClickFinish", "go": "#shown", "prompt": "#prompt" } ] },
            { "id": "shown", "active": false },
            { "id": "prompt", "components": [ { "type": "Text", "text": "{Click} to return to the title" }, { "type": "DeviceText" } ] }
        ] }
        """);

    /// <summary>
    /// Press and release each get their own frame, so a click adds two frames to the waiting time.
    /// </summary>
    static void Click(SceneFixture f)
    {
        f.input.PressMouse(0);
        f.Frames(1);
        f.input.ReleaseMouse(0);
        f.Frames(1);
    }

    [Fact]
    public void Finished_is_stored_at_the_end_screens_first_frame_and_the_mark_shows_from_then_on()
    {
        using var f = World(loader: false);
        f.Frames(2);
        Assert.Null(SceneObject.Find("mark"));
        Assert.Equal(0, SettingsStore.Current.GetInt("Finished", 0));

        Activate("end");
        f.Frames(1);
        Assert.Equal(1, SettingsStore.Current.GetInt("Finished", 0));
        // Index 0 is the fixture's only scene, so this reloads it with "end" inactive again; the
        // mark can now appear only because of the stored value.
        SceneManager.LoadScene(0);
        f.Frames(2);
        Assert.NotNull(SceneObject.Find("mark"));
    }

    /// <summary>
    /// Searches the active scene's roots by name, which works because these objects have no name of
    /// their own and answer to their id.
    /// </summary>
    static SceneObject Activate(string id)
    {
        foreach (SceneObject o in SceneManager.GetActiveScene().GetRootObjects())
            if (o.name == id)
            {
                o.SetActive(true);
                return o;
            }
        throw new InvalidOperationException(id);
    }

    [Fact]
    public void A_click_counts_only_after_50_seconds_of_its_element_shown_and_then_goes_back_to_the_title()
    {
        using var f = World(loader: true);
        f.Frames(2);
        SceneLoading loader = SceneLoading.instance!;
        Activate("end");
        f.Frames(60 * 30);
        Click(f);
        Assert.DoesNotContain("Clicked for Finish", f.log.Texts(LogLevel.Info));

        // The wait counts only while the element is shown: 30 s hidden add nothing.
        SceneObject shown = Activate("shown");
        // 49 s shown plus the click's two frames stay under 50 s; had the 30 hidden seconds
        // counted, the next click would be taken. Another 60 frames then bring the shown time to
        // about 50.03 s.
        f.Frames(60 * 49);
        shown.SetActive(false);
        f.Frames(60 * 30);
        shown.SetActive(true);
        Click(f);
        Assert.DoesNotContain("Clicked for Finish", f.log.Texts(LogLevel.Info));
        f.Frames(60);
        Click(f);
        Assert.Contains("Clicked for Finish", f.log.Texts(LogLevel.Info));
        f.Frames(2);
        Assert.False(loader.IsAlive);
        Assert.NotSame(loader, SceneLoading.instance);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_prompt_shows_when_a_press_is_taken_and_Enter_or_Space_work_like_a_click(Key key)
    {
        using var f = World(loader: false);
        SceneObject prompt = SceneObject.Find("prompt")!;
        Activate("end");
        Activate("shown");
        f.Frames(2);
        Assert.False(prompt.activeSelf);
        // Still about 49 s, so the prompt stays hidden; two more seconds cross the 50 s mark.
        f.Frames(60 * 49);
        Assert.False(prompt.activeSelf);
        f.Frames(60 * 2);
        Assert.True(prompt.activeSelf);
        Assert.Equal("Click to return to the title", prompt.GetComponent<Text>()!.text);
        f.input.PressKey(key);
        f.Frames(1);
        f.input.ReleaseKey(key);
        f.Frames(1);
        Assert.Contains("Clicked for Finish", f.log.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, "Click to return, a click", "press")]
    [InlineData(RuntimePlatform.TouchDevice, "Tap to return, a tap", "press")]
    public void The_press_words_follow_the_device(RuntimePlatform platform, string words, string plain)
    {
        using var f = new SceneFixture("""{ "objects": [] }""", platform: platform);
        Assert.Equal(words, DeviceWords.Adapt("{Click} to return, a {click}"));
        // Compares references: text without a placeholder must come back as the same string
        // instance.
        Assert.Same(plain, DeviceWords.Adapt(plain));
    }

    [Fact]
    public void Without_a_loader_the_click_is_logged_and_nothing_else_happens()
    {
        using var f = World(loader: false);
        Activate("end");
        Activate("shown");
        f.Frames(60 * 51);
        Scene before = SceneManager.GetActiveScene();
        Click(f);
        Assert.Contains("Clicked for Finish", f.log.Texts(LogLevel.Info));
        Assert.True(SceneObject.Find("shown") != null);
        Assert.Equal(before, SceneManager.GetActiveScene());
    }
}
