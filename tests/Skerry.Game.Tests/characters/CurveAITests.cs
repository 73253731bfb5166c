/*
 * Checks two ways a companion leaves its ordinary walking: following a spline through CurveAI, and
 * jumping to a spot through TpAi when a signal turns true. Curve builds the spline scene as text,
 * and the tests step it frame by frame, then read the companion's agent, state and position. The
 * curve tests wait on the curve's own signal under a frame cap, so a curve that never ends fails
 * an assertion instead of hanging the run.
 */
using System.Globalization;
using System.Numerics;
using Skerry.Game;
using static Skerry.Game.Tests.ScriptScene;

namespace Skerry.Game.Tests;

public class CurveAITests
{
    // The companion plays the curve, and the script goes on through the curve's signal.
    static SceneFixture Curve(string points, Vector3? companion = null, float agentSpeed = 3.5f)
    {
        // The object #curve is both what action 0 plays and the condition that forces action 1, so
        // currentAction reaching 1 shows the signal was raised.
        string play = Act("\"type\": \"PlayCurve\", \"curve\": \"#curve\"");
        string after = Act("\"type\": \"Idle\", \"duration\": 50, \"condition\": \"#curve\", \"forceOnCondition\": true");
        string scene = Text(new[] { play + "," + after }, $$"""
            { "id": "curve", "name": "Curve", "components": [ { "type": "BezierSpline", "points": {{points}} }, { "type": "CurveAI", "spline": "#curve" } ] },
            """, companion: companion);
        // The replacement must match the speed pair exactly as Text writes it, because Replace
        // leaves the scene at 3.5 when it finds nothing. Invariant culture keeps the decimal point
        // that JSON needs.
        if (agentSpeed != 3.5f)
            scene = scene.Replace("\"speed\": 3.5, \"angularSpeed\": 360", "\"speed\": " + agentSpeed.ToString(CultureInfo.InvariantCulture) + ", \"angularSpeed\": 360");
        return new SceneFixture(scene);
    }

    /// <summary>
    /// As a cubic Bezier this starts and ends at x = 0 and bulges towards +x; halfway, x = (3 * 4 +
    /// 3 * 4) / 8 = 3 and z = 6.
    /// </summary>
    const string Arc = "[[0, 0, 2], [4, 0, 4], [4, 0, 8], [0, 0, 10]]";

    static float Flat(Vector3 a, Vector3 b) => Utils.GetFlatDist(a, b).Length();

    [Fact]
    public void The_signal_turns_true_only_at_the_curves_end_and_the_agent_is_off_for_the_whole_walk()
    {
        using var f = Curve(Arc);
        var curve = f.Get<CurveAI>("Curve");
        var ai = f.Get<PlayerAI>("Companion");
        var section = f.Get<IslandSection>("Section 0");
        f.Frames(1);
        Assert.True(ai.playingCurve);
        Assert.Equal(AIStates.PlayingCurve, ai.state);
        float widest = 0f;
        int frames = 0;
        while (!curve.IsTrue() && frames++ < 1200)
        {
            // Checked before the frame is run, so the frame that ends the curve and turns the
            // agent on again is not covered by the loop.
            Assert.False(ai.myAgent!.enabled);
            Assert.True(ai.playingCurve);
            widest = Math.Max(widest, ai.node.position.X);
            f.Frames(1);
        }
        Assert.True(curve.IsTrue());
        Assert.True(Flat(ai.node.position, new Vector3(0, 0, 10)) < 1f);
        // The chord stays at x = 0 and the arc peaks at 3, so 2.5 tells them apart and leaves half
        // a unit for cutting the bend.
        Assert.True(widest > 2.5f, "the companion followed the arc, not the chord");
        Assert.True(ai.myAgent!.enabled);
        Assert.False(ai.playingCurve);
        // The script went on through the curve's signal.
        Assert.Equal(1, section.currentAction);
        Assert.DoesNotContain(f.log.Texts(LogLevel.Warning), t => t.StartsWith("CurveAI", StringComparison.Ordinal));
    }

    [Theory]
    // a control point on its anchor (zero velocity there), and a start off the walkable surface that the companion can
    // never reach: both end, the second after its time-out, followed to where the parameter reaches 1
    [InlineData("[[0, 0, 2], [0, 0, 2], [0, 0, 10], [0, 0, 10]]", false)]
    [InlineData("[[0, 0, 2], [4, 0, 4], [4, 0, 8], [0, 0, 10]]", false)]
    [InlineData("[[0, 9, 6], [4, 9, 8], [4, 9, 12], [0, 9, 14]]", true)]
    public void Every_phase_ends(string points, bool timedOut)
    {
        using var f = Curve(points);
        var curve = f.Get<CurveAI>("Curve");
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(1);
        int frames = 0;
        while (!curve.IsTrue() && frames++ < 3000)
        {
            f.Frames(1);
            Vector3 p = ai.node.position;
            // Coinciding control points give a zero tangent, and normalising that would put NaN
            // into the position, where it would stay.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
        }
        Assert.True(curve.IsTrue());
        // Compared with the expected flag, so the two reachable curves must also end without this
        // warning.
        Assert.Equal(timedOut, f.log.Texts(LogLevel.Warning).Exists(t => t.Contains("did not reach the curve's start")));
    }

    [Fact]
    public void A_companion_that_cannot_move_gives_up_the_curve_after_its_time_out()
    {
        // Standing at the start already, the companion gets past the approach, so only the walk
        // along the curve can time out.
        using var f = Curve(Arc, companion: new Vector3(0, 0, 2), agentSpeed: 0f);
        var curve = f.Get<CurveAI>("Curve");
        // 4200 frames, or 70 seconds at 60 frames a second, to outlast the time-out.
        f.Frames(60 * 70);
        Assert.True(curve.IsTrue());
        Assert.Single(f.log.Texts(LogLevel.Warning), t => t.Contains("did not reach the curve's end"));
    }

    [Fact]
    public void A_companion_already_at_the_start_follows_at_once_from_standstill()
    {
        using var f = Curve(Arc, companion: new Vector3(0, 0, 2));
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(1);
        Vector3 before = ai.node.position;
        f.Frames(1);
        Vector3 step = ai.node.position - before;
        // Headed along the curve's start tangent (+x, +z), slowly at first.
        Assert.True(step.X > 0f && step.Z > 0f);
        // 3.5 / 60, about 0.058 units, is one frame at full speed; a shorter step shows it is
        // still speeding up.
        Assert.True(step.Length() < 3.5f / 60f);
    }

    [Theory]
    // signal, agent enabled, where the companion ends
    [InlineData(false, true, "stays")]
    [InlineData(true, true, "warped")]
    [InlineData(true, false, "placed")]
    public void TpAi_warps_an_agent_on_the_mesh_and_moves_a_node_otherwise(bool signal, bool agentOn, string outcome)
    {
        using var f = new SceneFixture(Text(new[] { Act("\"type\": \"Idle\", \"duration\": 50") },
            Signal("tp") + """
            { "id": "spot", "name": "spot", "position": [5, 0.3, 5], "rotation": [0, 90, 0] },
            { "id": "tpai", "components": [ { "type": "TpAi", "conditional": "#tp", "destination": "#spot" } ] },
            """));
        var ai = f.Get<PlayerAI>("Companion");
        f.Frames(2);
        // Gives the agent a path, so that hasPath being false later proves the warp dropped it.
        ai.myAgent!.SetDestination(new Vector3(-5, 0, -5));
        if (!agentOn) ai.DeactivateAgent();
        var tp = f.Get<Conditional>("tp");
        // The signal is raised in all three rows. The "stays" row then puts the companion back at
        // the origin and lowers the signal, which shows that only the rise moves it.
        tp.SetConditional(true);
        if (!signal)
        {
            ai.myAgent.Warp(Vector3.Zero);
            tp.SetConditional(false);
        }
        // No frame runs between the signal and this read, so the move has to happen inside
        // SetConditional.
        Vector3 p = ai.node.position;
        switch (outcome)
        {
            case "stays":
                Assert.Equal(Vector3.Zero, p);
                break;
            case "warped":
                // Onto the walkable surface under the spot, with no walk left to make.
                Assert.Equal(5f, p.X, 3);
                Assert.Equal(5f, p.Z, 3);
                Assert.True(Math.Abs(p.Y) < 0.2f);
                Assert.False(ai.myAgent.hasPath);
                Assert.True(ai.myAgent.isOnNavMesh);
                break;
            default:
                // With the agent off nothing snaps to the walkable surface, so the spot's height
                // of 0.3 is kept.
                Assert.Equal(new Vector3(5, 0.3f, 5), p);
                break;
        }
        if (signal) Assert.True(Rotations.Angle(ai.node.rotation, Rotations.Euler(0, 90, 0)) < 0.1f);
    }
}
