/*
 * Guards a stored gamepad recording of the Shore, played from the title screen. The recording test
 * plays GamepadSolution live while ShoreWorld writes the input to the file, then replays that file
 * to see that it still reaches the Steps. The other test needs the file on disk: it first reads it
 * as text to rule out other input devices, then replays it frame by frame and checks scenes,
 * pushing, pad and saved level.
 */
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The kept recording of the Shore played from the title with the gamepad alone.</summary>
public class GamepadReplayTests
{
    static readonly string Recording = Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays", "gamepad.replay");

    static string Scene => SceneManager.GetActiveScene().name;

    [RecordFact]
    public void Record_the_Gamepad()
    {
        // The world is disposed at the end of this statement, so the recording is finished before
        // the next line opens it.
        using (var w = ShoreWorld.FromTitle(new MemorySettingsStore(), recordTo: Recording)) GamepadSolution.Play(w);
        using var replay = ShoreWorld.Replayed(Recording, new MemorySettingsStore());
        while (!replay.replayFinished) replay.Frames(1);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
    }

    [Fact]
    public void The_pad_alone_goes_from_the_title_through_the_opening_and_solves_the_Shore()
    {
        // Nothing but the pad: no mouse button, key or finger in any frame.
        string[] lines = File.ReadAllLines(Recording);
        Assert.Contains("\"pad\":[\"A\"]", string.Join('\n', lines));
        foreach (string line in lines.Skip(1))
        {
            Assert.DoesNotContain("\"buttons\"", line);
            Assert.DoesNotContain("\"keys\"", line);
            Assert.DoesNotContain("\"touches\"", line);
        }

        var settings = new MemorySettingsStore();
        using var w = ShoreWorld.Replayed(Recording, settings);
        var scenes = new List<string>();
        bool padOn = false, pushed = false;
        while (!w.replayFinished)
        {
            w.Frames(1);
            // Only a change of scene is added, so many frames in "menu" give one entry and the
            // list holds the order of visits.
            if (scenes.Count == 0 || scenes[^1] != Scene) scenes.Add(Scene);
            if (Scene != "game" || Player.Instance == null) continue;
            // Both flags latch with |=, since pushing is over long before the replay ends.
            padOn |= SceneObject.Find("Shore pad")?.GetComponent<BoxDestinyTrigger>() is { activated: true };
            pushed |= Player.Instance.eState == EntityState.Pushing;
            Assert.Equal(InputDevice.Gamepad, Input.lastDevice);
        }
        Assert.Equal(new[] { "menu", "quality", "firstplay", "game" }, scenes);
        Assert.True(pushed, "the player never pushed");
        Assert.True(padOn, "the pad never switched on");
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        // The default of -1 makes a level that was never saved fail here.
        Assert.Equal(1, settings.GetInt(SaveSystemManager.LevelKey, -1));
        Assert.Equal(0, w.world.exceptionCount);
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
