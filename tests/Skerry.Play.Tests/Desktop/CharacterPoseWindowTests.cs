using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>The player drawn in the real window while it walks, pushes and stands: its limbs are posed by the animation.</summary>
public class CharacterPoseWindowTests
{

    /// <summary>A moment of the Falls replay: the frame, the player's state, its limbs' turns and where it is on the screen.</summary>
    record struct Moment(int frame, AnimationState state, Vector3 legL, Vector3 armR, Vector2 screen);

    static string Profile()
    {
        string dir = ProgramRun.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"level\": 2 }\n");
        return dir;
    }

    /// <summary>
    /// A short play on the Falls recorded at 640 x 360 (a software-drawn window draws the full size too slowly): the
    /// player walks to the turning pad and back, pushes the lane box onto its pad and stands a while.
    /// </summary>
    static void Record(string recording)
    {
        using var w = FallsSolution.Start(recording, 640, 360);
        w.Frames(3);
        FallsSolution.LaneBoxOntoPad(w);
        w.Seconds(2f);
    }

    /// <summary>Replays the recording in-process and notes every frame of the player.</summary>
    static List<Moment> Moments(string recording)
    {
        string dir = Profile();
        var moments = new List<Moment>();
        try
        {
            using var w = ShoreWorld.Replayed(recording, new FileSettingsStore(Path.Combine(dir, "settings.json")));
            AnimPlayer driver = Player.Instance!.GetComponentInChildren<AnimPlayer>()!;
            SceneNode model = driver.node;
            SceneNode legL = model.Find("LegL")!, armR = model.Find("Body/ArmR")!;
            while (!w.replayFinished)
            {
                w.Frames(1);
                Vector3 s = Camera.main!.WorldToScreenPoint(model.position + new Vector3(0f, 0.7f, 0f));
                moments.Add(new Moment(w.frame, driver.CurrentState, legL.localEulerAngles, armR.localEulerAngles, new Vector2(s.X, s.Y)));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        return moments;
    }

    /// <summary>A frame <paramref name="into"/> frames into the first run of <paramref name="state"/> lasting at least <paramref name="length"/>.</summary>
    static Moment Inside(List<Moment> moments, AnimationState state, int length, int into, int after = 0)
    {
        int run = 0;
        for (int i = 0; i < moments.Count; i++)
        {
            run = moments[i].state == state ? run + 1 : 0;
            if (run == length && moments[i - length + 1].frame > after) return moments[i - length + 1 + into];
        }
        throw new InvalidOperationException($"no {length} frames of {state} in the replay");
    }

    static float Turn(Vector3 a, Vector3 b) => Rotations.Angle(Rotations.Euler(a), Rotations.Euler(b));

    /// <summary>Pixels around the player that differ by more than a little between two pictures.</summary>
    static int Changed(Png a, Png b, Vector2 at)
    {
        int n = 0;
        int cx = (int)at.X, cy = a.height - 1 - (int)at.Y;
        for (int y = Math.Max(0, cy - 90); y < Math.Min(a.height, cy + 90); y++)
            for (int x = Math.Max(0, cx - 60); x < Math.Min(a.width, cx + 60); x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) n++;
            }
        return n;
    }

    /// <summary>Pixels near the player of the child's clothes.</summary>
    static int Clothes(Png p, Vector2 at)
    {
        int n = 0;
        int cx = (int)at.X, cy = p.height - 1 - (int)at.Y;
        for (int y = Math.Max(0, cy - 90); y < Math.Min(p.height, cy + 90); y++)
            for (int x = Math.Max(0, cx - 60); x < Math.Min(p.width, cx + 60); x++)
            {
                var (r, g, b) = p[x, y];
                if (r > g + 40 && r > b + 50 && g > b) n++;
            }
        return n;
    }

    [XvfbFact]
    public void Walking_pushing_and_standing_the_player_is_drawn_in_different_poses()
    {
        string dir = Profile();
        string recording = Path.Combine(dir, "poses.replay");
        Record(recording);
        List<Moment> moments = Moments(recording);
        // Two walking frames half a step apart, a push under way, and the player standing while the gate opens.
        Moment walkA = Inside(moments, AnimationState.Moving, 90, 40);
        Moment walkB = moments[moments.IndexOf(walkA) + 12];
        Moment push = Inside(moments, AnimationState.Pushing, 40, 25);
        Moment idle = Inside(moments, AnimationState.Idle, 90, 45, after: push.frame);
        Assert.Equal(AnimationState.Moving, walkB.state);

        // The pose itself: legs swing between the two walking frames, the arms reach forward to push, and standing
        // the limbs are back at rest.
        Assert.True(Turn(walkA.legL, walkB.legL) > 15f, $"legs {walkA.legL} and {walkB.legL}");
        Assert.True(Turn(push.armR, idle.armR) > 45f, $"arms {push.armR} and {idle.armR}");
        Assert.True(Turn(walkA.legL, idle.legL) > 5f || Turn(walkB.legL, idle.legL) > 5f, $"legs {walkA.legL}, {walkB.legL} and {idle.legL}");

        string? keep = Environment.GetEnvironmentVariable("SKERRY_SHOTS");
        try
        {
            var shots = new Dictionary<string, (Png png, Moment at)>();
            foreach ((string name, Moment m) in new[] { ("walk-a", walkA), ("walk-b", walkB), ("push", push), ("idle", idle) })
            {
                string shot = Path.Combine(dir, $"falls-{name}.png");
                (int code, _, string stderr) = SkerryProcess.Run("--scene", "2", "--replay", recording, "--screenshot", shot,
                    "--at-frame", m.frame.ToString(), "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
                Assert.True(code == 0, stderr);
                File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"level\": 2 }\n");
                shots[name] = (Png.Read(shot), m);
                if (!string.IsNullOrEmpty(keep))
                {
                    Directory.CreateDirectory(keep);
                    File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
                }
            }
            foreach ((string name, (Png png, Moment at)) in shots)
                Assert.True(Clothes(png, at.screen) > 40, $"the player is not drawn where it stands in {name}: {Clothes(png, at.screen)} pixels");
            Assert.True(Changed(shots["walk-a"].png, shots["walk-b"].png, walkA.screen) > 40, "the two walking frames look the same");
            Assert.True(Changed(shots["push"].png, shots["idle"].png, idle.screen) > 40, "pushing and standing look the same");
            string log = File.ReadAllText(Path.Combine(dir, "skerry.log"));
            Assert.DoesNotContain("[error]", log, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
