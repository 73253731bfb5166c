/*
 * Checks what belongs to each island: palette, music, start point, hints, and a few effects of
 * single islands. Most tests build a GameScene restored at a saved level, then let time pass, warp
 * the player or set a Conditional directly, and read the result from materials, render settings
 * and audio sources. The last test instead runs the program headless and analyses the sound file
 * it writes. The island number ties it together: it is the saved level, the index into the island
 * and start lists, and the palette entry expected on show.
 */
using System.Globalization;
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// Every island whole, one row each: its palette blends in when the player walks on and is in place at once when play
/// is restored there, its own music track and the sea play (heard in the first seconds of a restored run, and not the
/// previous island's), its start point, and its way-on hints.
/// </summary>
public class IslandContentTests
{
    /// <summary>
    /// Rows must stay in the order of the scene's islands, because the tests use the first column
    /// as an index and take island - 1 as the one before. The first test below checks number, name
    /// and count against the scene.
    /// </summary>
    public static readonly TheoryData<int, string, string, bool> Islands = new()
    {
        // island, name, its music track, whether it has way-on hints (every island does)
        { 0, "Shore", "music_shore", true },
        { 1, "Steps", "music_steps", true },
        { 2, "Falls", "music_falls", true },
        { 3, "Light", "music_light", true },
        { 4, "Summit", "music_summit", true },
    };

    [Fact]
    public void The_table_has_a_row_for_every_island_of_the_game_scene()
    {
        using var g = new GameScene();
        IReadOnlyList<Island> islands = GenerateGround.Instance!.Islands;
        Assert.Equal(islands.Count, Islands.Count);
        int i = 0;
        foreach (object[] row in Islands)
        {
            Assert.Equal(i, (int)row[0]);
            Assert.Equal(islands[i].sceneObject.name, (string)row[1]);
            i++;
        }
    }

    /// <summary>
    /// The level goes into the store before the scene is built, so the scene finds it as a saved
    /// game and starts there.
    /// </summary>
    static GameScene RestoredAt(int island, int framesFirst = 1)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SaveSystemManager.LevelKey, island);
        return new GameScene(settings: store, framesFirst: framesFirst);
    }

    static ZoneLerp Zones => SceneObject.Find("Zones")!.GetComponent<ZoneLerp>()!;
    static Color Haze => SceneObject.Find("Haze")!.GetComponent<MeshRenderer>()!.material!.GetColor("_Color");
    static Color SeaMist => SceneObject.Find("Sea mist")!.GetComponent<MeshRenderer>()!.material!.GetColor("_Color");

    /// <summary>Which of the palette's entries are on show now, channel by channel (-1: none of them).</summary>
    static (int fog, int light, int background) Shown()
    {
        // Colours are compared exactly, so one that is part way between two entries matches
        // neither and its channel stays at -1. Fog counts only when haze and sea mist both match
        // the same entry, light only when sky and ground do.
        ZoneLerp z = Zones;
        int fog = -1, light = -1, background = -1;
        for (int k = 0; k < z.fogPalette.Length; k++)
            if (z.fogPalette[k].verticalFog == Haze && z.fogPalette[k].distanceFog.color == SeaMist) fog = k;
        for (int k = 0; k < z.lightPalette.Length; k++)
            if (z.lightPalette[k].skyColor == RenderSettings.ambientSkyColor && z.lightPalette[k].groundColor == RenderSettings.ambientGroundColor) light = k;
        for (int k = 0; k < z.backgroundPalette.Length; k++)
            if (z.backgroundPalette[k] == Camera.main!.backgroundColor) background = k;
        return (fog, light, background);
    }

    /// <summary>
    /// Picks the loudest source that plays above 0.05, or null if there is none. During a crossfade
    /// with one track at 0.3 and another at 0.1, the first is returned.
    /// </summary>
    static AudioSource? PlayingTrack()
    {
        AudioSource? playing = null;
        foreach (AudioSource? s in BGMAMBManager.Instance!.BGMSources)
            if (s != null && s.isPlaying && s.volume > 0.05f && (playing == null || s.volume > playing.volume)) playing = s;
        return playing;
    }

    static void HearsItsOwnTrackAndTheSea(string track)
    {
        AudioSource? music = PlayingTrack();
        Assert.True(music != null, "no music plays");
        Assert.Equal(track, music!.clip!.name);
        Assert.True(music.volume >= 0.3f, $"{track} at {music.volume}");
        // Assert.Single also demands that there is exactly one ambient source.
        AudioSource sea = Assert.Single(BGMAMBManager.Instance!.AMBSources)!;
        Assert.True(sea.isPlaying && sea.volume >= 0.3f, $"the sea at {sea.volume}");
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void Restored_on_an_island_play_starts_on_its_palette_its_track_its_start_point_and_its_hints(int island, string name, string track, bool hints)
    {
        using GameScene g = RestoredAt(island);
        Island current = GenerateGround.Instance!.GetCurrentIsland()!;
        Assert.Equal(name, current.sceneObject.name);
        // Read before any further frame is run, so a palette that only blends in after a restore
        // would fail.
        Assert.Equal((island, island, island), Shown());

        // The start point is the island's own, and the player stands on walkable ground there.
        SceneNode start = SceneObject.FindObjectOfType<SaveSystemManager>()!.Levels[island]!;
        Assert.Equal("Start " + island, start.sceneObject.name);
        Assert.Same(current.node, start.parent);
        Assert.Equal(start.position, SceneObject.Find("Characters")!.node.position);
        g.Frames(2);
        // Only whether walkable ground lies within 0.5 matters, so the point found is dropped.
        Assert.True(NavMesh.SamplePosition(g.player.node.position, out _, 0.5f, NavMesh.AllAreas), $"{name}: the player at {g.player.node.position}");

        // Its way on: a hint board shown with the island, holding words.
        bool found = false;
        // The argument true includes inactive labels, so a hint that is not showing at this moment
        // still counts.
        foreach (SceneObject? o in current.toActivate)
            if (o != null && o.GetComponent<HintBoard>() != null && o.GetComponentsInChildren<HintLabel>(true).Length > 0) found = true;
        Assert.Equal(hints, found);

        g.Seconds(5f);
        HearsItsOwnTrackAndTheSea(track);
        // Checked again after five seconds, to show that nothing has moved the palette off the
        // island's entry.
        Assert.Equal((island, island, island), Shown());
    }

    /// <summary>Puts the player at an island's start as the way on brings it there: the island shown and current.</summary>
    static void WalkOnto(GameScene g, int island, Vector3 offset)
    {
        Island target = GenerateGround.Instance!.Islands[island];
        // Holds only for the way forward. Coming back from the Steps to the Shore the test is 1 <
        // 0, and the check is left out.
        if (GenerateGround.Instance!.currentIslandIndex < island) Assert.Same(target, GenerateGround.Instance!.GetNextIsland());
        // The island is made active and given two frames before the warp, because Warp returns
        // false when there is no walkable ground at the point.
        target.sceneObject.SetActive(true);
        g.Frames(2);
        Vector3 at = SceneObject.FindObjectOfType<SaveSystemManager>()!.Levels[island]!.position + offset;
        Assert.True(g.player.myAgent!.Warp(at), $"{target.sceneObject.name}: no ground at {at}");
        g.Frames(2);
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void Walking_onto_an_island_blends_its_palette_in_and_crossfades_to_its_track(int island, string name, string track, bool hints)
    {
        _ = hints;
        // From the island before; the Shore is come back to from the Steps.
        using GameScene g = RestoredAt(island == 0 ? 0 : island - 1, framesFirst: 2);
        // The player's place relative to the start point, added to the next island's start in
        // WalkOnto so that the player lands in the same place relative to it.
        Vector3 offset = g.player.node.position - SceneObject.Find("Characters")!.node.position;
        if (island == 0)
        {
            // The Shore has no island before it, so the player first goes on to the Steps and lets
            // that blend finish; the WalkOnto further down is then the way back.
            WalkOnto(g, 1, offset);
            g.Seconds(6f);
            Assert.Equal((1, 1, 1), Shown());
        }
        // The music needs time to rise above the 0.05 that PlayingTrack asks for, or there would
        // be no track to name on the next line.
        g.Seconds(5f);
        string before = PlayingTrack()!.clip!.name;

        WalkOnto(g, island, offset);
        g.Seconds(2f);
        (int fog, int light, int background) mid = Shown();
        // Two seconds in, each channel must have left the old entry without having reached the new
        // one; four seconds later all three must be there. A blend time outside that span breaks
        // this test.
        Assert.True(mid.fog == -1 && mid.light == -1 && mid.background == -1, $"{name} half way: {mid}");
        g.Seconds(4f);
        Assert.Equal((island, island, island), Shown());
        HearsItsOwnTrackAndTheSea(track);
        Assert.NotEqual(before, track);
        // The track before has faded out and stopped.
        Assert.All(BGMAMBManager.Instance!.BGMSources, s => Assert.True(s!.clip!.name == track || !s.isPlaying, s.clip!.name + " still plays"));
    }

    [Fact]
    public void The_Lights_beam_tones_fade_out_once_the_player_is_on_the_Summit()
    {
        using GameScene g = RestoredAt(3, framesFirst: 2);
        Vector3 offset = g.player.node.position - SceneObject.Find("Characters")!.node.position;
        // Setting the Conditional directly spares the walk to the plate; the tones must be
        // sounding before their fade can be tested.
        SceneObject.Find("Light plate")!.GetComponent<Conditional>()!.SetConditional(true);
        g.Seconds(1f);
        AudioSource[] tones = { SceneObject.Find("Emitter W")!.GetComponent<AudioSource>()!, SceneObject.Find("Emitter E")!.GetComponent<AudioSource>()! };
        Assert.All(tones, t => Assert.True(t.isPlaying && t.volume > 0.2f, $"{t.volume}"));
        WalkOnto(g, 4, offset);
        g.Seconds(1.5f);
        // The range catches the fade on its way: a tone cut off at once would be at 0, one not yet
        // fading could be above 0.25. Two seconds later the volume must be exactly 0.
        Assert.All(tones, t => Assert.InRange(t.volume, 0.05f, 0.25f));
        g.Seconds(2f);
        Assert.All(tones, t => Assert.Equal(0f, t.volume));
    }

    [Fact]
    public void On_the_Steps_both_boxes_lock_and_lose_their_pushing_face_once_both_pads_are_on()
    {
        string[] signals = { "West pad", "East pad" }, boxes = { "West box", "East box" };
        using GameScene g = RestoredAt(1, framesFirst: 2);
        MovingBox[] locked = boxes.Select(b => SceneObject.Find(b)!.GetComponentInChildren<MovingBox>()!).ToArray();
        Assert.All(locked, b => Assert.NotEqual(BoxState.Disabled, b.state));
        // Switches the pads on one at a time. After the first, i is 0 and both boxes must still be
        // free; after the second the inner check is skipped and the locked state is asserted
        // below.
        for (int i = 0; i < signals.Length; i++)
        {
            SceneObject.Find(signals[i])!.GetComponent<Conditional>()!.SetConditional(true);
            g.Frames(2);
            // One pad of a pair locks nothing yet.
            if (i < signals.Length - 1) Assert.All(locked, b => Assert.NotEqual(BoxState.Disabled, b.state));
        }
        Assert.All(locked, b =>
        {
            Assert.Equal(BoxState.Disabled, b.state);
            Assert.False(b.face!.activeInHierarchy, b.sceneObject.name + " still shows its pushing face");
        });
    }

    [Theory]
    // island, the pad the player must notice first, where it is on its island
    [InlineData(2, "Turning pad", -8.2f, -8.9f)]
    [InlineData(3, "Light plate", -2f, -6.5f)]
    public void The_first_pad_of_an_island_beckons_until_the_player_steps_on_it(int island, string name, float x, float z)
    {
        using GameScene g = RestoredAt(island, framesFirst: 2);
        MeshRenderer pad = SceneObject.Find(name)!.GetComponent<MeshRenderer>()!;
        Assert.Equal("pad_beckon", pad.sharedMaterial!.name);
        var glow = new List<float>();
        // Eight samples a quarter of a second apart cover 1.75 seconds of the glow. The brightest
        // must be more than 2.5 times the dimmest: with a low of 0.4, the high has to exceed 1.0.
        for (int i = 0; i < 8; i++)
        {
            glow.Add(pad.sharedMaterial.GetColor("_EmissionColor").b);
            g.Seconds(0.25f);
        }
        Assert.True(glow.Max() > 2.5f * glow.Min(), string.Join(" ", glow));
        // The x and z of the row are relative to the island's node, so they are added to its world
        // position.
        Vector3 on = GenerateGround.Instance!.Islands[island].node.position + new Vector3(x, 0, z);
        Assert.True(g.player.myAgent!.Warp(on));
        g.Seconds(1f);
        // The material is read from the renderer again, since stepping on the pad is expected to
        // put a different one there.
        Assert.NotEqual("pad_beckon", pad.sharedMaterial!.name);
    }

    [Fact]
    public void At_the_Summits_dawn_the_haze_over_the_sea_lifts()
    {
        using GameScene g = RestoredAt(4, framesFirst: 2);
        g.Seconds(5f);
        Assert.True(Haze.a > 0.2f, $"{Haze}");
        // Stands in for both characters sitting down. The haze must then be thin but present after
        // 3 seconds and gone after 6.5.
        SceneObject.Find("Both sitting")!.GetComponent<Conditional>()!.SetConditional(true);
        g.Seconds(3f);
        Assert.InRange(Haze.a, 0.05f, 0.2f);
        g.Seconds(3.5f);
        Assert.Equal(0f, Haze.a);
        // The islands use entries 0 to 4, so the dawn has a background entry of its own after the
        // Summit's.
        Assert.Equal(5, Shown().background);
    }

    /// <summary>
    /// Runs the program in its own process with a temporary profile whose settings hold only the
    /// level, and returns the sound it wrote. The file is read into a Wav before the folder is
    /// deleted.
    /// </summary>
    static Wav Heard(int island)
    {
        string dir = ProgramRun.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"level\": " + island.ToString(CultureInfo.InvariantCulture) + " }\n");
        string wav = Path.Combine(dir, "out.wav");
        (int code, _, string err) = ProgramRun.Run("--headless", "--scene", "2", "--frames", "480", "--audio-out", wav, "--profile-dir", dir);
        Assert.True(code == 0, err);
        Wav w = Wav.Read(wav);
        Directory.Delete(dir, true);
        return w;
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void Restored_on_an_island_its_own_track_is_heard_in_the_first_seconds_and_not_the_one_before(int island, string name, string track, bool hints)
    {
        _ = (track, hints);
        Wav here = Heard(island);
        Assert.Equal(0, here.clipped);
        // Music and sea ramp in over their first seconds and are then well above silence.
        Assert.True(here.Rms(4, 4) > -30, $"{name}: {here.Rms(4, 4):F1} dB");
        // Decibels are logarithmic, so the ramp is a difference: if the later stretch is at -20
        // dB, the early one must be below -26 dB.
        Assert.True(here.Rms(0.5, 0.5) < here.Rms(4, 4) - 6, $"{name}: no ramp in, {here.Rms(0.5, 0.5):F1} dB at once");
        // The Shore has no island before it to compare with, and island - 1 would be -1.
        if (island == 0) return;
        // The sea is the same on both: what tells the tracks apart is their notes.
        double[] mine = here.Chroma(4, 4), theirs = Heard(island - 1).Chroma(4, 4);
        // Cosine compares the direction of the two note profiles and not their size, so a mere
        // difference in loudness does not make two tracks look different. Equal profiles would
        // give 1, and 0.97 or more fails.
        double similar = Wav.Cosine(mine, theirs);
        Assert.True(similar < 0.97, $"{name} sounds like the island before: {similar:F3}");
        Console.WriteLine($"{name}: {here.Rms(4, 4):F1} dB, like the island before {similar:F3}");
    }
}
