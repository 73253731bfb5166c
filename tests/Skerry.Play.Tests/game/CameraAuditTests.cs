/*
 * Replays kept recordings through the real program, headless and with its camera audit on, then
 * judges the one summary line it prints. Each case gets its own temporary profile folder, which
 * decides where the game starts and is deleted afterwards even when an assertion fails.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Skerry.Play.Tests;

/// <summary>The camera audit over every kept recording: never inside the scenery, the child never hidden, no big turn of its own.</summary>
public partial class CameraAuditTests
{
    /// <summary>
    /// Recordings are read from the source tree, found beside the assets folder.
    /// </summary>
    static string Recording(string name) =>
        Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays", name + ".replay");

    [Theory]
    // the recording, the island its profile has reached (-1: a new game from the title)
    [InlineData("game", -1)]
    [InlineData("shore", -1)]
    [InlineData("steps", 1)]
    [InlineData("falls", 2)]
    [InlineData("light", 3)]
    [InlineData("summit", 4)]
    public void Over_a_recording_the_camera_is_never_inside_a_collider_never_hides_the_child_and_turns_by_itself_a_quarter_at_most(
        string name, int island)
    {
        string dir = ProgramRun.TempDir();
        try
        {
            // With -1 nothing is written, so the program meets an empty profile.
            if (island >= 0) File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"level\": " + island + " }\n");
            // Only "game" starts at the title; "shore" also has -1 but goes straight to scene 2.
            string[] args = island >= 0 || name != "game"
                ? new[] { "--headless", "--scene", "2", "--replay", Recording(name), "--profile-dir", dir, "--camera-audit" }
                : new[] { "--headless", "--replay", Recording(name), "--profile-dir", dir, "--camera-audit" };
            var (code, stdout, stderr) = ProgramRun.Run(args);
            Assert.True(code == 0, stderr);
            Match m = AuditLine().Match(stdout);
            Assert.True(m.Success, stdout);
            int frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // Guards against a replay that ended early and so reported zeros.
            Assert.True(frames > 600, m.Value);
            Assert.True(m.Groups[2].Value == "0", "the near plane inside a collider: " + m.Value);
            Assert.True(m.Groups[3].Value == "0", "the child hidden: " + m.Value);
            Assert.True(float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) <= 90f, m.Value);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Multiline lets the anchors match one line within the whole output.
    /// </summary>
    [GeneratedRegex(@"^camera-audit: frames=(\d+) inside=(\d+) hidden=(\d+) max_turn_deg=(\d+(?:\.\d+)?)$", RegexOptions.Multiline)]
    private static partial Regex AuditLine();
}
