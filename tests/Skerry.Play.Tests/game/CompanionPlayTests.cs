using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

public class CompanionPlayTests
{
    static float Flat(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    static Vector3 At(string name) => SceneObject.Find(name)!.node.position;

    /// <summary>
    /// The "Called [" lines, each run of repeats written once and the holds left out: a hold retries the current action
    /// (as when a walk cannot start in the frame the ground is rebuilt after a push), and the retry repeats its line.
    /// </summary>
    static List<string> Calls(GameScene g)
    {
        var calls = new List<string>();
        foreach (string t in g.log.Texts(LogLevel.Info))
            if (t.StartsWith("Called [", StringComparison.Ordinal) && !t.EndsWith(": Hold", StringComparison.Ordinal) &&
                (calls.Count == 0 || calls[^1] != t))
                calls.Add(t);
        return calls;
    }

    static void RunUntil(GameScene g, Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (done()) return;
            g.Frames(1);
        }
        PlayerAI ai = PlayerAI.Instance!;
        Assert.Fail($"not within {maxSeconds} s: {what}; companion at {ai.node.position} in {ai.state}, path {string.Join(" ", ai.myAgent!.path.corners.ToArray())}, agent {ai.myAgent!.enabled} {ai.myAgent.hasPath} {ai.myAgent.remainingDistance}; calls so far:\n{string.Join("\n", Calls(g))}");
    }

    [Fact]
    public void The_Shore_script_runs_to_its_end_while_the_player_walks_where_it_needs()
    {
        using var g = new GameScene();
        PlayerAI ai = PlayerAI.Instance!;
        Player player = g.player;
        IslandSection arrival = SceneObject.Find("Shore: arrival")!.GetComponent<IslandSection>()!;
        IslandSection onward = SceneObject.Find("Shore: onward")!.GetComponent<IslandSection>()!;
        Vector3 start = ai.node.position;

        // The companion waits, then follows the player, who stands still.
        g.Seconds(1.5f);
        Assert.Equal(AIStates.Idle, ai.state);
        Assert.True(Flat(start, ai.node.position) < 0.01f);
        g.Seconds(3f);
        Assert.Equal(AIStates.Following, ai.state);
        Assert.InRange(Flat(ai.node.position, player.node.position), 1.3f, 1.8f);

        // The player walks through the gateway; the companion keeps up, then goes ahead to the lookout.
        g.Click(g.ScreenOf(At("Gateway")));
        RunUntil(g, () => arrival.currentAction >= 2, 8f, "the gateway opens");
        Assert.True(Flat(player.node.position, At("Gateway")) < 1.4f);
        RunUntil(g, () => ai.state == AIStates.LookAt, 8f, "the companion reaches the lookout");
        Assert.True(Flat(ai.node.position, At("Lookout")) < 0.5f);

        // The companion walks to the open box and pushes it to its goal.
        MovingBox box = SceneObject.Find("Box open")!.GetComponentInChildren<MovingBox>()!;
        IslandSection boxSection = SceneObject.Find("Shore: the box")!.GetComponent<IslandSection>()!;
        RunUntil(g, () => ai.state == AIStates.PushingBox, 15f, "the companion starts pushing");
        Assert.True(box.movedOrTargetedByAI);
        RunUntil(g, () => ai.eState == EntityState.Pushing, 2f, "the companion leans into the box");
        RunUntil(g, () => boxSection.currentAction >= 2, 10f, "the box reaches its goal");
        Assert.True(Flat(box.node.position, At("Box goal")) < 0.1f, box.node.position.ToString());
        Assert.False(box.movedOrTargetedByAI);
        Assert.Equal(BoxState.Idle, box.state);

        // The script walks the player and gives the control back.
        RunUntil(g, () => !player.hasControl, 4f, "the player's control is taken");
        g.input.PressKey(Key.D); // ignored while the script walks the player
        g.Seconds(0.5f);
        g.input.ReleaseKey(Key.D);
        RunUntil(g, () => player.hasControl, 10f, "control comes back");
        Assert.True(Flat(player.node.position, At("Player walk")) < 0.3f, player.node.position.ToString());

        // On to the shore's end, where the companion waits watching the player.
        RunUntil(g, () => onward.currentAction == 1 && ai.state == AIStates.LookAt, 15f, "the companion waits at the shore's end");
        Assert.True(Flat(ai.node.position, At("Shore end")) < 0.5f);
        g.Seconds(3f);
        Assert.Equal(1, onward.currentAction);
        Vector3 toPlayer = Vector3.Normalize(Utils.GetFlatDist(ai.node.position, player.node.position));
        Assert.True(Vector3.Dot(ai.node.forward, toPlayer) > 0.95f);

        Assert.Equal(new[]
        {
            "Called [0]: Idle", "Called [1]: FollowPlayer", "Called [2]: MoveTo", "Called [3]: LookAt",
            "Called [0]: MoveToBox", "Called [1]: PushBoxTo",
            "Called [2]: Player_RemoveControl", "Called [3]: Player_MoveTo", "Called [4]: MoveTo", "Called [5]: LookAt",
            "Called [6]: Player_GiveControl", "Called [7]: MoveToNextSection",
            "Called [0]: MoveTo", "Called [1]: LookAt",
        }, Calls(g));

        // When the way on opens, the script leaves the Shore and goes on with the Steps', which now show.
        SceneObject.Find("Shore done")!.GetComponent<Conditional>()!.SetConditional(true);
        g.Frames(3);
        Assert.Equal(1, GenerateGround.Instance!.currentIslandIndex);
        Assert.True(ai.enabled);
        Assert.True(GenerateGround.Instance!.Islands[1].sceneObject.activeInHierarchy);
        Assert.Equal(0, SceneObject.Find("Steps: together")!.GetComponent<IslandSection>()!.currentAction);
        Assert.Empty(g.log.Texts(LogLevel.Error));
    }

    [Fact]
    public void While_following_the_companion_keeps_its_distance_and_the_characters_never_overlap()
    {
        using var g = new GameScene();
        PlayerAI ai = PlayerAI.Instance!;
        Player player = g.player;
        RunUntil(g, () => ai.state == AIStates.Following, 6f, "the companion follows");
        float rp = player.GetComponent<CapsuleCollider>()!.radius, rc = ai.GetComponent<CapsuleCollider>()!.radius;

        // The player walks about the south sand, clear of the gateway: now and then straight at the companion, and
        // round the open box so that the companion's line to it runs into the box.
        Vector3?[] walk =
        {
            null, new(6, 0, -4), new(0.5f, 0, -4.5f), null, new(4, 0, -0.8f), new(-1, 0, -7), new(5, 0, -8), null,
            new(2, 0, -5), new(0, 0, -1), new(4.5f, 0, -2.5f), null,
        };
        float closest = float.MaxValue;
        int overlaps = 0;
        string worst = "";
        for (int frame = 0; frame < 3600; frame++)
        {
            if (frame % 150 == 0)
            {
                Vector3 to = walk[frame / 150 % walk.Length] ?? ai.node.position;
                g.Click(g.ScreenOf(to));
                frame += 1;
            }
            else g.Frames(1);
            Assert.Equal(AIStates.Following, ai.state);
            float d = Flat(ai.node.position, player.node.position);
            if (d < closest)
            {
                closest = d;
                worst = $"frame {frame}: companion {ai.node.position}, player {player.node.position}";
            }
            if (d < rp + rc) overlaps++;
        }
        Assert.True(closest >= ai.followStopDistance - 0.01f, $"closest {closest} at {worst}");
        Assert.Equal(0, overlaps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_walking_into_the_waiting_companion_stops_where_their_bodies_meet_not_inside(bool byClicks)
    {
        // The capsules are narrower than the drawn shoulders: the room kept is the agents', which covers the bodies.
        using var w = LightSolution.Start();
        Player player = Player.Instance!;
        PlayerAI ai = PlayerAI.Instance!;
        w.RunUntil(() => ai.state == AIStates.LookAt, 20f, "the companion waits");
        float room = player.myAgent!.radius + ai.myAgent!.radius;
        // The player has turned the view to face the companion, so the clicks on it land on the screen.
        SceneObject.FindObjectOfType<CamRotation>()!.node.rotation = Rotations.Euler(0f, CameraTurn.HeadingTo(player.node.position, ai.node.position), 0f);
        w.Frames(1);
        float closest = float.MaxValue;
        for (int frame = 0; frame < 240; frame++)
        {
            Vector3 toward = Vector3.Normalize(Utils.GetFlatDist(player.node.position, ai.node.position));
            if (!byClicks)
            {
                w.input.SetAxis("Horizontal", toward.X);
                w.input.SetAxis("Vertical", toward.Z);
            }
            else if (frame % 30 == 0) w.Click(ai.node.position + toward * 0.5f);
            w.Frames(1);
            closest = MathF.Min(closest, Flat(ai.node.position, player.node.position));
        }
        Assert.True(closest >= room - 0.01f, $"closest {closest}, room {room}");
        Assert.Empty(w.log.Texts(LogLevel.Error));
    }
}
