namespace Skerry.Play.Tests;

public class RecordingHeaderTests
{
    static readonly string Folder = Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays");

    [Theory]
    [InlineData("shore.replay", 2)]
    [InlineData("steps.replay", 2)]
    [InlineData("falls.replay", 2)]
    [InlineData("light.replay", 2)]
    [InlineData("summit.replay", 2)]
    [InlineData("game.replay", 0)]
    public void Every_committed_recording_names_the_scene_it_starts_in(string file, int scene)
    {
        // Without it a replay plays in whatever scene the command line names, and from the title it goes nowhere.
        Assert.Equal(scene, ReplaySource.Open(Path.Combine(Folder, file)).header.sceneIndex);
    }
}
