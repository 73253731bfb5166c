using System.Globalization;
using System.Text.Json;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The picture of every scene of the build list, the game scene once per island start, drawn in a window at
/// 1280 x 720 after its fades and compared with the kept figures of <c>pictures/references.json</c>: the mean colour of
/// each cell of an 8 x 4 grid and of the interface's area. A gentle tweak passes; a wrong palette, a missing pass, a
/// black or white screen or a grey grading does not. After a change to the look, make the figures again with
/// <c>SKERRY_RECORD=1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Skerry.Play.Tests -c Release --filter Record_the_pictures</c>.
/// </summary>
public class PictureCheckTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const int Width = 1280, Height = 720, Columns = 8, Rows = 4;
    // The largest difference of one channel (0 to 255) a cell or the interface may show, and the mean over the grid.
    // Measured: a saturation of 0.14 for 0.08 moves a cell by 5 and the grid by 2.9, a fog colour 0.04 bluer by 3 and
    // 0.8; the Steps in the Light's fog by 41 and 11.3, no grading by about 100 and 35, no bloom the Shore by 9 and 4.8.
    const int CellTolerance = 16, InterfaceTolerance = 16;
    const double GridTolerance = 4;
    const string RecordCommand = "SKERRY_RECORD=1 xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test tests/Skerry.Play.Tests -c Release --filter Record_the_pictures";

    static readonly string References = Path.Combine(Path.GetDirectoryName(AssetPaths.FindDefaultRoot())!, "tests", "Skerry.Play.Tests", "pictures", "references.json");

    /// <summary>One picture: a scene of the build list by index, on a profile holding an island (-1: none), at a frame.</summary>
    sealed record Shot(string name, int scene, int level, int frame);

    /// <summary>Figures of one picture: the grid's cells row by row from the top, and the interface's rectangles and mean.</summary>
    sealed record Figures(int[][] cells, int[][] rects, int[]? ui, int frame = 0);

    [XvfbFact]
    public void Every_scene_and_every_island_start_looks_as_its_kept_figures()
    {
        Assert.True(File.Exists(References), $"no kept figures at {References}: make them with {RecordCommand}");
        Dictionary<string, Figures> kept = ReadReferences();
        List<Shot> shots = Shots();
        Assert.Equal(shots.Select(s => s.name).Order(), kept.Keys.Order());
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(shots, new ParallelOptions { MaxDegreeOfParallelism = 4 }, shot =>
        {
            Figures want = kept[shot.name];
            if (want.frame != shot.frame)
            {
                problems.Add($"picture '{shot.name}': its kept figures are of frame {want.frame}, the check takes frame {shot.frame}");
                return;
            }
            (Png? png, string? failure) = Take(shot);
            if (png == null)
            {
                problems.Add(failure!);
                return;
            }
            string? difference = Compare(shot, want, Measure(png, want.rects), out string figures);
            output.WriteLine(figures);
            if (difference != null) problems.Add(difference);
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems.Order()) + $"\n(after an intended change of the look: {RecordCommand})");
    }

    [RecordFact]
    public void Record_the_pictures()
    {
        List<Shot> shots = Shots();
        var rects = new Dictionary<string, int[][]>();
        foreach (Shot s in shots) rects[s.name] = InterfaceRects(s);
        var figures = new Dictionary<string, Figures>();
        foreach (Shot s in shots)
        {
            (Png? png, string? failure) = Take(s);
            Assert.True(png != null, failure);
            figures[s.name] = Measure(png!, rects[s.name]);
        }
        // Written by hand, one shot to a few lines, so that a change of the figures reads well in a diff.
        var text = new System.Text.StringBuilder();
        text.Append("{\n  \"remake\": ").Append(JsonSerializer.Serialize(RecordCommand, Plain)).Append(",\n  \"shots\": [\n");
        for (int i = 0; i < shots.Count; i++)
        {
            Shot s = shots[i];
            Figures f = figures[s.name];
            text.Append($"    {{ \"name\": {JsonSerializer.Serialize(s.name, Plain)}, \"scene\": {s.scene}, \"level\": {s.level}, \"frame\": {s.frame},\n");
            text.Append("      \"cells\": [");
            for (int c = 0; c < f.cells.Length; c++)
                text.Append(c == 0 ? "" : c % Columns == 0 ? ",\n                " : ", ").Append('"').Append(Hex(f.cells[c])).Append('"');
            text.Append("],\n      \"interface\": [").AppendJoin(", ", f.rects.Select(r => "[" + string.Join(", ", r) + "]")).Append(']');
            if (f.ui != null) text.Append(",\n      \"interfaceMean\": \"").Append(Hex(f.ui)).Append('"');
            text.Append(" }").Append(i + 1 < shots.Count ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        Directory.CreateDirectory(Path.GetDirectoryName(References)!);
        File.WriteAllText(References, text.ToString());
    }

    static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Each build-list scene once, the game scene once per island on a profile holding its index.</summary>
    static List<Shot> Shots()
    {
        string assets = AssetPaths.FindDefaultRoot();
        BuildList build = BuildList.Read(assets);
        var shots = new List<Shot>();
        for (int i = 0; i < build.names.Count; i++)
        {
            string name = build.names[i];
            if (name != "game")
            {
                // The quality check leaves for the game after two seconds: it is taken half way. The opening's caption
                // and prompt have faded in by twelve seconds.
                shots.Add(new Shot(name, i, -1, name switch { "quality" => 60, "firstplay" => 720, _ => 150 }));
                continue;
            }
            foreach ((string island, int level) in Islands(i)) shots.Add(new Shot(island, i, level, 150));
        }
        return shots;
    }

    static List<(string, int)> Islands(int gameScene)
    {
        using var w = NewWorld(-1);
        Assert.NotNull(SceneManager.LoadScene(gameScene));
        w.Tick(1f / 60f);
        var islands = new List<(string, int)>();
        IReadOnlyList<Island> all = GenerateGround.Instance!.Islands;
        for (int i = 0; i < all.Count; i++) islands.Add((all[i].name.ToLowerInvariant(), i));
        return islands;
    }

    static World NewWorld(int level)
    {
        ComponentTypes.Register(typeof(Conditional).Assembly);
        World.Current?.Dispose();
        var settings = new MemorySettingsStore();
        if (level >= 0) settings.SetInt("level", level);
        return new World(new WorldOptions { screenWidth = Width, screenHeight = Height, deterministic = true, settings = settings });
    }

    /// <summary>
    /// Where the interface draws at the shot's frame, run headless in this process exactly as the window runs it (the same
    /// fixed frame time): the rectangles of visible graphics, top left origin, leaving out those that cover most of
    /// the screen (veils, backdrops), whose colour the grid already sees.
    /// </summary>
    static int[][] InterfaceRects(Shot s)
    {
        using World w = NewWorld(s.level);
        Assert.NotNull(SceneManager.LoadScene(s.scene));
        for (int f = 0; f < s.frame; f++) w.Tick(1f / 60f);
        var rects = new List<int[]>();
        for (int c = 0; c < Canvas.rootCanvasCount; c++)
        {
            Canvas canvas = Canvas.GetRootCanvas(c);
            if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace) continue;
            for (int g = 0; g < canvas.graphicCount; g++)
            {
                Graphic graphic = canvas.GetGraphic(g);
                if (!graphic.isActiveAndEnabled || graphic.drawColor.a < 0.2f || graphic.rectNode == null) continue;
                Rect r = graphic.rectNode.screenRect;
                int x0 = Math.Clamp((int)r.xMin, 0, Width), x1 = Math.Clamp((int)MathF.Ceiling(r.xMax), 0, Width);
                int y0 = Math.Clamp(Height - (int)MathF.Ceiling(r.yMax), 0, Height), y1 = Math.Clamp(Height - (int)r.yMin, 0, Height);
                if (x1 - x0 < 4 || y1 - y0 < 4 || (x1 - x0) * (y1 - y0) > Width * Height / 3) continue;
                int[] rect = [x0, y0, x1 - x0, y1 - y0];
                if (!rects.Any(k => k.AsSpan().SequenceEqual(rect))) rects.Add(rect);
            }
        }
        return rects.ToArray();
    }

    /// <summary>
    /// A recording of no input at all, as long as the shot: a replay runs deterministic (a navigation bake lands on
    /// the next frame, not whenever its thread ends), so a companion under way stands where it stood when the figures
    /// were kept, however loaded the machine is.
    /// </summary>
    static string Resting(string dir, Shot s)
    {
        string path = Path.Combine(dir, "rest.replay");
        using var w = new StreamWriter(path);
        w.WriteLine("{\"format\":\"skerry-input\",\"version\":1,\"seed\":12345,\"fixedDt\":0.016666668,\"deterministic\":true,"
            + $"\"screen\":[{Width},{Height}],\"platform\":\"Desktop\",\"scene\":{s.scene}}}");
        for (int f = 0; f <= s.frame + 1; f++) w.WriteLine("{\"dt\":0.016666668}");
        return path;
    }

    static (Png?, string?) Take(Shot s)
    {
        string dir = ProgramRun.TempDir();
        try
        {
            if (s.level >= 0) File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"level\": " + s.level + " }\n");
            string file = Path.Combine(dir, "shot.png");
            (int code, _, string stderr) = SkerryProcess.Run("--scene", s.scene.ToString(CultureInfo.InvariantCulture),
                "--size", $"{Width}x{Height}", "--replay", Resting(dir, s), "--screenshot", file,
                "--at-frame", s.frame.ToString(CultureInfo.InvariantCulture), "--profile-dir", dir, "--assets", ProgramRun.RepoAssets());
            string log = File.Exists(Path.Combine(dir, "skerry.log")) ? File.ReadAllText(Path.Combine(dir, "skerry.log")) : "";
            // A shader that does not compile is only a warning in play (its materials draw unlit): here it fails.
            string[] bad = log.Split('\n').Where(l => l.Contains("[error]") || l.Contains("[warn] Shader")).ToArray();
            if (code != 0 || bad.Length > 0)
                return (null, $"picture '{s.name}': the run exited {code}: {stderr.Trim()} {string.Join(" | ", bad.Select(l => l.Trim()))}");
            Png png = Png.Read(file);
            if ((png.width, png.height) != (Width, Height)) return (null, $"picture '{s.name}': {png.width}x{png.height}, not {Width}x{Height}");
            return (png, null);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static Figures Measure(Png png, int[][] rects)
    {
        var cells = new int[Columns * Rows][];
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                int x0 = col * Width / Columns, x1 = (col + 1) * Width / Columns, y0 = row * Height / Rows, y1 = (row + 1) * Height / Rows;
                cells[row * Columns + col] = Mean(png, (x, y) => x >= x0 && x < x1 && y >= y0 && y < y1, x0, x1, y0, y1);
            }
        int[]? ui = null;
        if (rects.Length > 0)
        {
            int ux0 = rects.Min(r => r[0]), uy0 = rects.Min(r => r[1]), ux1 = rects.Max(r => r[0] + r[2]), uy1 = rects.Max(r => r[1] + r[3]);
            ui = Mean(png, (x, y) => rects.Any(r => x >= r[0] && x < r[0] + r[2] && y >= r[1] && y < r[1] + r[3]), ux0, ux1, uy0, uy1);
        }
        return new Figures(cells, rects, ui);
    }

    static int[] Mean(Png png, Func<int, int, bool> inside, int x0, int x1, int y0, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (!inside(x, y)) continue;
                (byte pr, byte pg, byte pb) = png[x, y];
                r += pr; g += pg; b += pb; n++;
            }
        return n == 0 ? [0, 0, 0] : [(int)(r / n), (int)(g / n), (int)(b / n)];
    }

    static int Distance(int[] a, int[] b) => Math.Max(Math.Abs(a[0] - b[0]), Math.Max(Math.Abs(a[1] - b[1]), Math.Abs(a[2] - b[2])));

    static string? Compare(Shot s, Figures want, Figures got, out string figures)
    {
        var why = new List<string>();
        double sum = 0;
        int worst = 0, worstCell = 0;
        for (int i = 0; i < want.cells.Length; i++)
        {
            int d = Distance(want.cells[i], got.cells[i]);
            sum += d;
            if (d > worst) (worst, worstCell) = (d, i);
        }
        double mean = sum / want.cells.Length;
        int ui = want.ui != null && got.ui != null ? Distance(want.ui, got.ui) : 0;
        figures = $"picture '{s.name}': worst cell {worst}, grid {mean:0.0}, interface {ui}";
        if (worst > CellTolerance)
            why.Add($"cell ({worstCell % Columns},{worstCell / Columns}) is {Hex(got.cells[worstCell])}, kept {Hex(want.cells[worstCell])} (differs by {worst}, at most {CellTolerance})");
        if (mean > GridTolerance) why.Add($"the grid differs by {mean:0.0} on average (at most {GridTolerance})");
        if (want.ui != null && got.ui != null && Distance(want.ui, got.ui) > InterfaceTolerance)
            why.Add($"the interface's area is {Hex(got.ui)}, kept {Hex(want.ui)} (differs by {Distance(want.ui, got.ui)}, at most {InterfaceTolerance})");
        if (why.Count > 0 && Character(want, got) is string character) why.Insert(0, character);
        return why.Count == 0 ? null : $"picture '{s.name}' (scene {s.scene}{(s.level >= 0 ? $", level {s.level}" : "")}, frame {s.frame}): {string.Join("; ", why)}";
    }

    /// <summary>What kind of change the grid shows on the whole, when it is a plain one: darker or lighter, greyer or more vivid.</summary>
    static string? Character(Figures want, Figures got)
    {
        double lumaWant = 0, lumaGot = 0, chromaWant = 0, chromaGot = 0;
        for (int i = 0; i < want.cells.Length; i++)
        {
            int[] a = want.cells[i], b = got.cells[i];
            lumaWant += 0.299 * a[0] + 0.587 * a[1] + 0.114 * a[2];
            lumaGot += 0.299 * b[0] + 0.587 * b[1] + 0.114 * b[2];
            chromaWant += a.Max() - a.Min();
            chromaGot += b.Max() - b.Min();
        }
        int n = want.cells.Length;
        (lumaWant, lumaGot, chromaWant, chromaGot) = (lumaWant / n, lumaGot / n, chromaWant / n, chromaGot / n);
        var parts = new List<string>();
        if (lumaGot < 8) parts.Add("black");
        else if (lumaGot > 247) parts.Add("white");
        else if (Math.Abs(lumaGot - lumaWant) > 20) parts.Add(lumaGot < lumaWant ? "darker" : "lighter");
        if (chromaGot < chromaWant * 0.6) parts.Add("greyer");
        else if (chromaGot > chromaWant * 1.5 + 4) parts.Add("more vivid");
        return parts.Count == 0 ? null
            : $"{string.Join(" and ", parts)} than kept (brightness {lumaGot:0} for {lumaWant:0}, colourfulness {chromaGot:0} for {chromaWant:0})";
    }

    static Dictionary<string, Figures> ReadReferences()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(References));
        var kept = new Dictionary<string, Figures>();
        foreach (JsonElement shot in doc.RootElement.GetProperty("shots").EnumerateArray())
        {
            int[][] cells = shot.GetProperty("cells").EnumerateArray().Select(c => Parse(c.GetString()!)).ToArray();
            int[][] rects = shot.GetProperty("interface").EnumerateArray().Select(r => r.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();
            int[]? ui = shot.TryGetProperty("interfaceMean", out JsonElement m) ? Parse(m.GetString()!) : null;
            kept[shot.GetProperty("name").GetString()!] = new Figures(cells, rects, ui, shot.GetProperty("frame").GetInt32());
        }
        return kept;
    }

    static string Hex(int[] c) => $"#{c[0]:x2}{c[1]:x2}{c[2]:x2}";

    static int[] Parse(string hex) =>
    [
        int.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        int.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        int.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
    ];
}
