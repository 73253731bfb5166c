/*
 * Tests the seeded input generator at two levels. Two tests call Fill directly, frame after frame
 * on one InputState: one compares whole runs by seed, the other checks each frame's positions,
 * touch phases and keys. Both set the screen size first, as the positions are tied to it. The last
 * test runs the program headless and matches the summary it prints.
 */
using Skerry.Desktop;

namespace Skerry.Play.Tests;

public class MonkeyTests
{
    /// <summary>
    /// Writes each frame's input as one string, so two runs compare as plain lists. Monkey and
    /// InputState are new on each call, so one run leaves nothing to the next.
    /// </summary>
    static List<string> Frames(int seed, int count)
    {
        var monkey = new Monkey(seed);
        var s = new InputState();
        var frames = new List<string>();
        for (int f = 0; f < count; f++)
        {
            // The same InputState serves every frame; clearing the delta keeps an earlier frame's
            // scroll out of this frame's text.
            s.mouseScrollDelta = default;
            monkey.Fill(s, 1f / 60f);
            string keys = string.Concat(Enumerable.Range(0, InputState.KeyCount).Select(k => s.keysHeld[k] ? "1" : "0"));
            string touches = string.Join(";", s.touches.Take(s.touchCount).Select(t => $"{t.fingerId}{t.phase}{t.position}"));
            frames.Add($"{s.mousePosition}|{string.Join(",", s.mouseHeld)}|{s.mouseScrollDelta}|{keys}|{touches}");
        }
        return frames;
    }

    [Fact]
    public void The_same_seed_gives_the_same_input_and_another_seed_other_input()
    {
        Screen.SetSize(1280, 720);
        Assert.Equal(Frames(7, 600), Frames(7, 600));
        Assert.NotEqual(Frames(7, 600), Frames(8, 600));
    }

    [Fact]
    public void Its_fingers_follow_the_touch_phases_and_stay_on_screen()
    {
        Screen.SetSize(800, 600);
        var monkey = new Monkey(3);
        var s = new InputState();
        // Indexed by fingerId and kept across frames: true from Began until Ended or Canceled,
        // after which the same id may begin again.
        var down = new bool[InputState.MaxTouches];
        int began = 0, pressed = 0, scrolled = 0, keys = 0;
        bool prevLeft = false;
        for (int f = 0; f < 5000; f++)
        {
            monkey.Fill(s, 1f / 60f);
            Assert.InRange(s.mousePosition.X, 0f, 800f);
            Assert.InRange(s.mousePosition.Y, 0f, 600f);
            for (int i = 0; i < s.touchCount; i++)
            {
                Touch t = s.touches[i];
                Assert.InRange(t.position.X, 0f, 800f);
                Assert.InRange(t.position.Y, 0f, 600f);
                if (t.phase == TouchPhase.Began)
                {
                    Assert.False(down[t.fingerId], $"frame {f}: finger {t.fingerId} began twice");
                    down[t.fingerId] = true;
                    began++;
                }
                else
                {
                    Assert.True(down[t.fingerId], $"frame {f}: finger {t.fingerId} {t.phase} without beginning");
                    if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) down[t.fingerId] = false;
                }
            }
            // Counts presses, not frames held: a button down for ten frames in a row adds one.
            if (s.mouseHeld[0] && !prevLeft) pressed++;
            prevLeft = s.mouseHeld[0];
            if (s.mouseScrollDelta.Y != 0) scrolled++;
            if (s.keysHeld.Any(k => k)) keys++;
            Assert.False(s.keysHeld[(int)Key.Escape]);
        }
        // Without these minimums a generator that did nothing would pass the checks above.
        Assert.True(began > 20 && pressed > 20 && scrolled > 20 && keys > 100, $"began {began} pressed {pressed} scrolled {scrolled} keys {keys}");
    }

    [Fact]
    public void A_headless_monkey_run_prints_its_line()
    {
        string dir = ProgramRun.TempDir();
        (int code, string stdout, string err) = ProgramRun.Run("--headless", "--scene", "demo", "--frames", "120", "--monkey", "5", "--profile-dir", dir);
        Assert.True(code == 0, err);
        // The counts must match exactly, while the heights may be any text without spaces.
        Assert.Matches(@"^monkey: frames=120 exceptions=0 errors=0 nan_positions=0 lowest_y=\S+ lowest=\S+ floor_y=\S+ returns=0 quits=0$", stdout.Trim());
        Directory.Delete(dir, true);
    }
}
