namespace Skerry.Play.Tests;

/// <summary>The switches between scenes and the first-play opening as a window shows them.</summary>
public class FlowWindowTests
{
    const int PressAt = 10;

    /// <summary>A recording that rests on the title and presses Space at <see cref="PressAt"/>.</summary>
    static string StartRecording(string dir, int frames)
    {
        string path = Path.Combine(dir, "start.replay");
        using var w = new StreamWriter(path);
        w.WriteLine("{\"format\":\"skerry-input\",\"version\":1,\"seed\":12345,\"fixedDt\":0.016666668,\"deterministic\":true,\"screen\":[1280,720],\"platform\":\"Desktop\"}");
        for (int f = 0; f < frames; f++) w.WriteLine(f == PressAt ? "{\"dt\":0.016666668,\"keys\":[\"Space\"]}" : "{\"dt\":0.016666668}");
        return path;
    }

    static Png Shot(string dir, string name, params string[] args)
    {
        string shot = Path.Combine(dir, name + ".png");
        string[] all = new[] { "--size", "1280x720", "--screenshot", shot, "--profile-dir", Path.Combine(dir, name) }.Concat(args).ToArray();
        (int code, _, string stderr) = SkerryProcess.Run(all);
        Assert.True(code == 0, stderr);
        return Png.Read(shot);
    }

    /// <summary>Neighbouring pixels, across and down, that differ sharply: the picture's hard edges.</summary>
    static int SharpEdges(Png png)
    {
        int edges = 0;
        for (int y = 1; y < png.height; y++)
            for (int x = 1; x < png.width; x++)
            {
                var c = png[x, y];
                if (Step(c, png[x - 1, y]) > 60 || Step(c, png[x, y - 1]) > 60) edges++;
            }
        return edges;
    }

    static int Step((byte r, byte g, byte b) a, (byte r, byte g, byte b) b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    static (double r, double g, double b) Mean(Png png)
    {
        double r = 0, g = 0, b = 0;
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
            {
                var c = png[x, y];
                r += c.r;
                g += c.g;
                b += c.b;
            }
        double n = png.width * png.height;
        return (r / n, g / n, b / n);
    }

    /// <summary>Pixels of a region that differ between two pictures.</summary>
    static int Differing(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Step(a[x, y], b[x, y]) > 30) n++;
        return n;
    }

    [XvfbFact]
    public void Half_way_into_a_switch_the_title_is_blurred_behind_the_overlay()
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        string replay = StartRecording(dir, 200);
        // 55 frames into the fade-in: a blur radius of about 4.6 and no brightness yet.
        string frame = (PressAt + 56).ToString();
        Png blurred = Shot(dir, "blurred", "--replay", replay, "--at-frame", frame);
        Png title = Shot(dir, "title", "--replay", replay, "--at-frame", PressAt.ToString());

        // The same frame with a blur shader that only copies the screen behind it.
        string sharpDir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        File.WriteAllText(Path.Combine(sharpDir, "shaders", "blur.fs"),
            "#version 330\nin vec2 vUv;\nuniform sampler2D _GrabTex;\nuniform vec4 _ScreenRect;\nout vec4 finalColor;\n" +
            "void main() { finalColor = vec4(texture(_GrabTex, _ScreenRect.xy + vUv * _ScreenRect.zw).rgb, 1.0); }\n");
        Png sharp = Shot(sharpDir, "sharp", "--replay", replay, "--at-frame", frame, "--assets", sharpDir);

        int edgesBlurred = SharpEdges(blurred), edgesSharp = SharpEdges(sharp);
        Assert.True(edgesBlurred * 4 < edgesSharp, $"sharp edges: blurred {edgesBlurred}, unblurred {edgesSharp}");
        // The copy is the title itself: the overlay changes nothing but the blur, which keeps the colours.
        Assert.True(Differing(sharp, title, 0, 0, 1280, 720) < 1280 * 720 / 100, "the unblurred overlay is not the title unchanged");
        (double r, double g, double b) m1 = Mean(blurred), m2 = Mean(sharp);
        Assert.True(Math.Abs(m1.r - m2.r) + Math.Abs(m1.g - m2.g) + Math.Abs(m1.b - m2.b) < 6, $"means {m1} and {m2}");
        Assert.DoesNotContain("[warn] Shader", File.ReadAllText(Path.Combine(dir, "blurred", "skerry.log")));
        Directory.Delete(dir, true);
        Directory.Delete(sharpDir, true);
    }

    [XvfbFact]
    public void The_first_play_opening_shows_the_boat_the_two_characters_and_the_caption()
    {
        string dir = ProgramRun.CopyAssets(ProgramRun.TempDir());
        string[] run = { "--scene", "3", "--fixed-dt", "0.016666668", "--at-frame", "600", "--assets", dir };
        Png shore = Shot(dir, "shore", run);
        Png early = Shot(dir, "early", "--scene", "3", "--fixed-dt", "0.016666668", "--at-frame", "120", "--assets", dir);

        string scenePath = Path.Combine(dir, "scenes", "firstplay.scene.json");
        string scene = File.ReadAllText(scenePath);
        const string boat = "{ \"id\": \"boat\", \"name\": \"Boat\",";
        const string child = "{ \"id\": \"child\",";
        const string companion = "{ \"id\": \"companion\",";
        Assert.Contains(boat, scene);
        File.WriteAllText(scenePath, scene.Replace(boat, boat + " \"active\": false,"));
        Png noBoat = Shot(dir, "noboat", run);
        File.WriteAllText(scenePath, scene.Replace(child, child + " \"active\": false,").Replace(companion, companion + " \"active\": false,"));
        Png nobody = Shot(dir, "nobody", run);

        // The boat lies at the shore in the lower left, the two stand on the sand in the middle.
        Assert.InRange(Differing(shore, noBoat, 150, 380, 600, 640), 20_000, 250_000);
        Assert.InRange(Differing(shore, nobody, 480, 240, 700, 430), 4_000, 40_000);
        Assert.Equal(0, Differing(shore, nobody, 0, 600, 1280, 720));
        // The caption: light letters across the top once it has faded in, none while the boat is still at sea.
        Assert.InRange(Differing(shore, early, 250, 60, 1030, 180), 3_000, 60_000);
        Assert.Equal(0, Differing(early, shore, 0, 0, 200, 60));
        Directory.Delete(dir, true);
    }
}
