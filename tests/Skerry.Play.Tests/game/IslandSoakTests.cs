using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// Random play on each island from its start point, restored through the save system: clicks, presses held on the
/// ground and on boxes, drags, the wheel, the walking keys and the camera keys, all over the middle of the screen (the
/// settings button in its corner is left alone, so play stays in the game). SKERRY_SOAK_FRAMES sets a longer run
/// (SKERRY_SOAK_FRAMES=1000000 for the long soak).
/// </summary>
public class IslandSoakTests
{
    const float SeaLevel = -0.6f, LowestGround = -5f;

    static int Frames => int.TryParse(Environment.GetEnvironmentVariable("SKERRY_SOAK_FRAMES"), out int n) && n > 0 ? n : 20000;

    static bool Placed(Vector3 p, float floor) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && p.Y > floor;

    static readonly Key[] Keys = { Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Q, Key.E };

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(SummitSolution.Index, 4)]
    public void Random_play_from_an_islands_start_throws_nothing_and_loses_nobody(int island, int seed)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, island);
        using var w = ShoreWorld.Simulated(settings: store);
        var rng = new System.Random(seed);
        int held = 0, keyHeld = 0;
        Key key = Key.W;
        for (int frame = 0; frame < Frames; frame++)
        {
            if (held == 0 && rng.NextDouble() < 0.05)
            {
                w.input.mousePosition = new Vector2(120 + (float)rng.NextDouble() * 1040, 80 + (float)rng.NextDouble() * 520);
                w.input.PressMouse(0);
                held = rng.Next(1, rng.NextDouble() < 0.3 ? 180 : 6);
            }
            else if (held > 0)
            {
                // Some presses drag.
                if (rng.NextDouble() < 0.2) w.input.mousePosition += new Vector2(rng.Next(-20, 21), rng.Next(-20, 21));
                if (--held == 0) w.input.ReleaseMouse(0);
            }
            if (keyHeld == 0 && rng.NextDouble() < 0.02)
            {
                key = Keys[rng.Next(Keys.Length)];
                w.input.PressKey(key);
                keyHeld = rng.Next(5, 120);
            }
            else if (keyHeld > 0 && --keyHeld == 0) w.input.ReleaseKey(key);
            if (rng.NextDouble() < 0.005) w.input.Scroll(new Vector2(0, rng.Next(-3, 4)));
            w.Frames(1);
        }
        Assert.Equal(0, w.world.exceptionCount);
        Assert.Empty(w.log.Texts(LogLevel.Error));
        Assert.True(GenerateGround.Instance!.currentIslandIndex >= island);
        // Nothing lost: the characters stand above the sea, and no box has gone below the lowest ground (a cleft's
        // floor may lie under the sea's level).
        foreach (Entity e in new Entity[] { Player.Instance!, PlayerAI.Instance! }) Assert.True(Placed(e.node.position, SeaLevel), e.name + " at " + e.node.position);
        foreach (MovingBox box in SceneObject.FindObjectsOfType<MovingBox>()) Assert.True(Placed(box.Root.position, LowestGround), box.name + " at " + box.Root.position);
    }
}
