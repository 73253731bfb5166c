using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The two characters never stand inside each other: over a whole recorded island and over the opening walk.</summary>
public class CharacterSpacingPlayTests
{
    static readonly string Falls = Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "replays", "falls.replay");

    // Shoulder to shoulder: the two bodies' radii (0.35 and 0.4), less a little for the frame a step takes to mend.
    const float Apart = 0.7f;

    static float Gap(SceneNode a, SceneNode b) => Utils.GetFlatDist(a.position, b.position).Length();

    [Fact]
    public void Over_the_recorded_Falls_the_characters_never_overlap()
    {
        using var profile = new IslandProfile(2);
        using var w = ShoreWorld.Replayed(Falls, profile.Open());
        float least = float.MaxValue;
        string where = "";
        while (!w.replayFinished)
        {
            w.Frames(1);
            Player? p = Player.Instance;
            PlayerAI? ai = PlayerAI.Instance;
            if (p == null || ai == null || !p.sceneObject.activeInHierarchy || !ai.sceneObject.activeInHierarchy) continue;
            float d = Gap(p.node, ai.node);
            if (MathF.Abs(p.node.position.Y - ai.node.position.Y) > 1f || d >= least) continue;
            least = d;
            where = $"frame {w.frame}: player {p.node.position} {p.eState}, companion {ai.node.position} {ai.state}";
        }
        Assert.True(least >= Apart, $"the characters came within {least}: {where}");
    }

    [Fact]
    public void Over_the_opening_walk_the_characters_never_overlap()
    {
        using var w = new FlowWorld();
        w.PressSpace();
        w.UntilSwitched();
        Assert.Equal("firstplay", w.scene);
        TapToBegin tap = SceneObject.FindObjectOfType<TapToBegin>()!;
        SceneNode child = SceneObject.Find("Child")!.node, companion = SceneObject.Find("Companion")!.node;
        float least = float.MaxValue;
        string where = "";
        // From the boat's landing to the prompt: both step off the boat and onto the sand.
        for (int i = 0; i < 60 * 20 && !tap.armed; i++)
        {
            w.Frames(1);
            float d = Gap(child, companion);
            if (d >= least) continue;
            least = d;
            where = $"frame {i}: child {child.position}, companion {companion.position}";
        }
        Assert.True(tap.armed, "the opening never ended");
        Assert.True(least >= Apart, $"the characters came within {least}: {where}");
    }
}
