/*
 * Sends each field of a recording's header and frames through a real file and compares what comes
 * back as text. Two tables, Frame and Header, pair a row name with a setter and a getter, and the
 * theories take their rows from the table keys. RoundTrip does the work: it ticks a world once
 * through an InputRecorder, closes the file, then opens it with ReplaySource and reads the frame.
 * A last test uses reflection to make sure the tables leave out no public field.
 */
using System.Numerics;
using System.Reflection;

namespace Skerry.Engine.Tests.Input;

/// <summary>
/// Every field of an input recording, written with a value no other field holds and read back: a field written under
/// another's name, or left out, fails its own row. A field added to the format is one row here.
/// </summary>
public sealed class RecordingRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each theory row, so each row has its own
    /// directory and the fixed file name in RoundTrip cannot collide.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("skerry-roundtrip").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A frame field: the <see cref="InputState"/> members it covers, how to set its value, how to read it as text.</summary>
    sealed record FrameField(string[] members, Action<InputState> set, Func<InputState, string> get);

    /// <summary>
    /// Gives the indices that are set, so mouse buttons 1 and 2 read "1,2" and an array with
    /// nothing held reads as an empty string.
    /// </summary>
    static string Held(bool[] held)
    {
        var on = new List<int>();
        for (int i = 0; i < held.Length; i++)
            if (held[i]) on.Add(i);
        return string.Join(",", on);
    }

    /// <summary>
    /// Only the first touchCount entries are live, so whatever lies beyond them in the array is not
    /// compared.
    /// </summary>
    static string Touches(InputState s)
    {
        var parts = new List<string>();
        for (int i = 0; i < s.touchCount; i++)
        {
            Touch t = s.touches[i];
            parts.Add($"{t.fingerId}/{t.phase}/{t.position}/{t.deltaPosition}");
        }
        return string.Join(";", parts);
    }

    /// <summary>
    /// Each value must differ from the field's default, or the test that writes it alone fails on
    /// its final check. Values such as -1/3 and 1e-7 need full precision or an exponent in the
    /// file, and .NET prints floats with enough digits to tell two different ones apart.
    /// </summary>
    static readonly Dictionary<string, FrameField> Frame = new()
    {
        ["mouse"] = new(["mousePosition"], s => s.mousePosition = new Vector2(11.5f, 12.25f), s => s.mousePosition.ToString()),
        ["buttons"] = new(["mouseHeld"], s => { s.mouseHeld[1] = true; s.mouseHeld[2] = true; }, s => Held(s.mouseHeld)),
        ["scroll"] = new(["mouseScrollDelta"], s => s.mouseScrollDelta = new Vector2(0.5f, -3f), s => s.mouseScrollDelta.ToString()),
        ["keys"] = new(["keysHeld"], s => { s.keysHeld[(int)Key.W] = true; s.keysHeld[(int)Key.LeftShift] = true; }, s => Held(s.keysHeld)),
        ["left"] = new(["leftStick"], s => s.leftStick = new Vector2(0.25f, -0.75f), s => s.leftStick.ToString()),
        ["right"] = new(["rightStick"], s => s.rightStick = new Vector2(-1f / 3f, 0.625f), s => s.rightStick.ToString()),
        ["pad"] = new(["padHeld"], s => { s.padHeld[(int)PadButton.A] = true; s.padHeld[(int)PadButton.Start] = true; s.padHeld[(int)PadButton.DpadLeft] = true; },
            s => Held(s.padHeld)),
        ["unfocused"] = new(["unfocused"], s => s.unfocused = true, s => s.unfocused.ToString()),
        ["touches"] = new(["touches", "touchCount"], s =>
        {
            s.touches[0] = new Touch { fingerId = 3, phase = TouchPhase.Moved, position = new Vector2(101f, 102f), deltaPosition = new Vector2(-4f, 5.5f) };
            s.touches[1] = new Touch { fingerId = 8, phase = TouchPhase.Began, position = new Vector2(201f, 1e-7f), deltaPosition = new Vector2(0f, 0f) };
            s.touchCount = 2;
        }, Touches),
    };

    /// <summary>A header field: the <see cref="InputRecordingHeader"/> members it covers, how to set its value, how to read it.</summary>
    sealed record HeaderField(string[] members, Action<InputRecordingHeader> set, Func<InputRecordingHeader, string> get, bool alone = false);

    /// <summary>
    /// A row marked alone is skipped when the header test fills in all the others, and is set only
    /// for its own case.
    /// </summary>
    static readonly Dictionary<string, HeaderField> Header = new()
    {
        ["seed"] = new(["seed"], h => h.seed = 424242, h => h.seed.ToString()),
        ["fixedDt"] = new(["fixedDeltaTime"], h => h.fixedDeltaTime = 1f / 48f, h => h.fixedDeltaTime.ToString("R")),
        ["deterministic"] = new(["deterministic"], h => h.deterministic = false, h => h.deterministic.ToString()),
        ["screen width"] = new(["screenWidth"], h => h.screenWidth = 1111, h => h.screenWidth.ToString()),
        ["screen height"] = new(["screenHeight"], h => h.screenHeight = 777, h => h.screenHeight.ToString()),
        ["platform"] = new(["platform"], h => h.platform = RuntimePlatform.TouchDevice, h => h.platform.ToString()),
        ["scene index"] = new(["sceneIndex"], h => h.sceneIndex = 7, h => h.sceneIndex.ToString()),
        // One "scene" key holds either the index or the name, so the name is written in a header of its own.
        ["scene name"] = new(["sceneName"], h => h.sceneName = "isle", h => h.sceneName ?? "(none)", alone: true),
    };

    /// <summary>
    /// Only the row name is handed to the theory, and the test looks the delegates up again by that
    /// name. A new table entry therefore becomes a new case by itself.
    /// </summary>
    public static TheoryData<string> FrameFields => new(Frame.Keys);
    public static TheoryData<string> HeaderFields => new(Header.Keys);

    /// <summary>Records one frame of <paramref name="state"/> after <paramref name="header"/>; returns what the replay reads back.</summary>
    (InputRecordingHeader header, InputState state, float dt) RoundTrip(InputRecordingHeader header, Action<InputState> fill, float dt)
    {
        string file = Path.Combine(_dir, "all.jsonl");
        using (var world = new World(new WorldOptions { deterministic = true, assetRoot = _dir }))
        using (var recorder = new InputRecorder(file, header, new FillSource(fill)))
        {
            // Written out in full because inside this namespace the bare word Input would mean the
            // namespace and not the class. The tick makes the recorder pull one frame from
            // FillSource and write it down.
            Skerry.Engine.Input.source = recorder;
            world.Tick(dt);
        }
        // The recorder's using block has ended by now, so the file is closed and complete before
        // it is opened for reading.
        ReplaySource replay = ReplaySource.Open(file);
        var state = new InputState();
        using (new World(new WorldOptions { assetRoot = _dir }))
        {
            // The delta time has to be read before Fill, because Fill moves the replay on to the
            // next frame.
            float read = replay.nextDeltaTime;
            replay.Fill(state, read);
            return (replay.header, state, read);
        }
    }

    sealed class FillSource(Action<InputState> fill) : IInputSource
    {
        public void Fill(InputState state, float deltaTime) => fill(state);
    }

    static void SetAll(InputState s)
    {
        foreach (FrameField f in Frame.Values) f.set(s);
    }

    /// <summary>
    /// All fields are written together here, so a value stored under another field's name comes
    /// back in the wrong place and shows as a difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameFields))]
    public void A_frame_field_written_beside_every_other_reads_back_as_its_own_value(string field)
    {
        var expected = new InputState();
        SetAll(expected);
        (_, InputState read, float dt) = RoundTrip(new InputRecordingHeader(), SetAll, 0.0123f);
        Assert.Equal(Frame[field].get(expected), Frame[field].get(read));
        Assert.Equal(0.0123f, dt);
    }

    [Theory]
    [MemberData(nameof(FrameFields))]
    public void A_frame_field_written_alone_leaves_every_other_at_its_default(string field)
    {
        var only = new InputState();
        Frame[field].set(only);
        (_, InputState read, _) = RoundTrip(new InputRecordingHeader(), Frame[field].set, 0.02f);
        var blank = new InputState();
        // Compares the whole table and not just the field under test, so a value that leaks into a
        // neighbouring field is reported under that neighbour's name.
        foreach ((string name, FrameField f) in Frame)
            Assert.True(f.get(only) == f.get(read), $"{name} reads back as {f.get(read)}, written as {f.get(only)}");
        // Guards the table itself: a row whose setter wrote the default value would pass the loop
        // above without proving anything.
        Assert.NotEqual(Frame[field].get(blank), Frame[field].get(read));
    }

    [Theory]
    [MemberData(nameof(HeaderFields))]
    public void A_header_field_written_beside_every_other_reads_back_as_its_own_value(string field)
    {
        var header = new InputRecordingHeader();
        foreach (HeaderField f in Header.Values)
            if (!f.alone) f.set(header);
        // For most rows this repeats a value already set. In the "scene name" row it adds the name
        // to a header that already holds scene index 7, and the name is what must come back.
        Header[field].set(header);
        var expected = Header[field].get(header);
        Assert.NotEqual(Header[field].get(new InputRecordingHeader()), expected);
        (InputRecordingHeader read, _, _) = RoundTrip(header, _ => { }, 0.02f);
        Assert.Equal(expected, Header[field].get(read));
    }

    [Fact]
    public void The_tables_cover_every_field_of_a_frame_and_of_a_header()
    {
        // Sees public instance fields only, not properties. Both lists are sorted before
        // comparing, so order does not matter, but a member listed twice fails just like a missing
        // one.
        static string[] Members(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Order().ToArray();
        Assert.Equal(Members(typeof(InputState)), Frame.Values.SelectMany(f => f.members).Order().ToArray());
        Assert.Equal(Members(typeof(InputRecordingHeader)), Header.Values.SelectMany(f => f.members).Order().ToArray());
    }
}
