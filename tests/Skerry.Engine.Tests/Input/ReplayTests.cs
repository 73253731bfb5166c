/*
 * Checks that a recorded run can be replayed to the same world state, and that damaged recordings
 * are refused or cut back in a defined way. RecordRun drives a small scene with scripted input and
 * may write it to a file; Replay rebuilds the same scene from the recording's header and ticks
 * until the frames run out. Both return WorldState.Hash, which is what the tests compare. The
 * remaining tests write a recording by hand or damage one, then look at what ReplaySource.Open
 * throws or what Fill returns. World, Input.source and Screen are used through statics, so a world
 * has to exist before a scene is built.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Input;

using Input = Skerry.Engine.Input;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, since xUnit constructs the class per case, so file names need
    /// to be unique only within one test.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("skerry-replay").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string FilePath(string name) => Path.Combine(_dir, name);

    /// <summary>Moves from the axes and the mouse, reacts to touches and keys, and draws from the world's Random.</summary>
    sealed class Wanderer : Behaviour
    {
        public float speed = 3f;
        public SceneNode? marker;
        public int clicks;
        public int fingersBegun;
        public Vector2 dragged;
        public float drift;

        /// <summary>
        /// Movement depends only on Input, Time and Random, so equal input, delta times and seed
        /// lead to equal results. The draws come from one sequence: a click or a press of Space
        /// lost in replay would shift all the later ones.
        /// </summary>
        protected override void Update()
        {
            var move = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
            node.position += move * speed * Time.deltaTime;
            if (Input.GetMouseButtonDown(0))
            {
                clicks++;
                node.Rotate(new Vector3(0f, Random.Range(-30f, 30f), 0f));
            }
            // Scaled down because mousePosition is a large number: at x = 640 the node moves 0.064
            // in a frame.
            if (Input.GetMouseButton(1)) node.position += new Vector3(Input.mousePosition.X, 0f, Input.mousePosition.Y) * 1e-4f;
            for (int i = 0; i < Input.touchCount; i++)
            {
                Touch t = Input.GetTouch(i);
                if (t.phase == TouchPhase.Began) fingersBegun++;
                dragged += t.deltaPosition;
            }
            if (Input.GetKeyDown(Key.Space) && marker != null) marker.position = node.position + Random.insideUnitSphere;
            node.position += new Vector3(0f, Input.mouseScrollDelta.Y * 0.01f, 0f);
            // Draws once per Update even when there is no input, so the number of frames run also
            // decides where the random sequence stands.
            drift += Random.value * Time.deltaTime;
        }
    }

    /// <summary>Turns from the second axes at each physics step.</summary>
    sealed class Spinner : Behaviour
    {
        public float turned;

        /// <summary>
        /// A full axis turns 90 degrees per second. The number of physics steps follows from the
        /// frame times, so this also depends on the recorded delta times.
        /// </summary>
        protected override void FixedUpdate()
        {
            float a = Input.GetAxis("Horizontal2") * 90f * Time.deltaTime;
            turned += a;
            node.Rotate(new Vector3(0f, 0f, a));
        }
    }

    /// <summary>
    /// Builds into the current world, so it must run after the World constructor. Recording and
    /// replay both call it, which keeps objects and components identical and in the same order. Arm
    /// hangs under Player and so inherits the movement of Wanderer on top of its own spin.
    /// </summary>
    static void BuildScene()
    {
        var player = new SceneObject("Player");
        var wanderer = player.AddComponent<Wanderer>();
        var arm = new SceneObject("Arm");
        arm.node.SetParent(player.node, false);
        arm.node.localPosition = new Vector3(0.5f, 1f, 0f);
        arm.AddComponent<Spinner>();
        var marker = new SceneObject("Marker") { tag = "Respawn" };
        wanderer.marker = marker.node;
    }

    /// <summary>
    /// An uneven frame time computed from the frame number alone, so two runs agree without drawing
    /// from Random. The product and the remainder are integers: frame 1 gives 7919 % 100 = 19,
    /// hence 0.69 of a sixtieth, or 0.0115 s. Results lie between 0.5 and 1.49 sixtieths of a
    /// second.
    /// </summary>
    static float DeltaOf(int frame) => 1f / 60f * (0.5f + frame * 7919 % 100 / 100f);

    /// <summary>Input that changes on many frames: sticks, clicks, a held right button, fingers, keys, the wheel.</summary>
    static void Script(InputSimulator sim, int frame)
    {
        // Everything here depends on the frame number alone, so calling it again for the same
        // frames repeats the input exactly.
        sim.leftStick = new Vector2(MathF.Sin(frame * 0.05f), MathF.Cos(frame * 0.031f) * 0.7f);
        sim.mousePosition = new Vector2(640f + 300f * MathF.Sin(frame * 0.02f), 360f + frame * 0.37f);
        if (frame % 37 == 5) sim.PressMouse(0);
        if (frame % 37 == 7) sim.ReleaseMouse(0);
        if (frame == 100) sim.PressMouse(1);
        if (frame == 180) sim.ReleaseMouse(1);
        if (frame % 90 == 10) sim.PressFinger(frame, new Vector2(frame, 100f));
        // A finger's id is the frame it was pressed on, and this works back to it: at frame 125
        // the remainder is 35, so 125 - 35 + 10 = 100, the finger pressed at frame 100. The
        // release at frame 130 finds the same id as 130 - 30.
        if (frame % 90 > 10 && frame % 90 < 40) sim.MoveFinger(frame - frame % 90 + 10, new Vector2(frame * 1.5f, 100f + frame % 7));
        if (frame % 90 == 40) sim.ReleaseFinger(frame - 30);
        if (frame % 50 == 0) sim.PressKey(Key.Space);
        if (frame % 50 == 3) sim.ReleaseKey(Key.Space);
        if (frame >= 200 && frame < 320) sim.PressKey(Key.E);
        if (frame == 320) sim.ReleaseKey(Key.E);
        // Frame 0 scrolls up and frame 61 down, since multiples of 61 alternate between even and
        // odd.
        if (frame % 61 == 0) sim.Scroll(new Vector2(0f, frame % 2 == 0 ? 1f : -1f));
    }

    /// <summary>Runs the scripted scene for a number of frames, recording when a path is given; returns the final hash.</summary>
    string RecordRun(int seed, int frames, string? recordTo)
    {
        var options = new WorldOptions { randomSeed = seed, deterministic = true, assetRoot = _dir, screenWidth = 1280, screenHeight = 720 };
        using var world = new World(options);
        BuildScene();
        var sim = new InputSimulator();
        using InputRecorder? recorder = recordTo == null ? null : new InputRecorder(recordTo, InputRecordingHeader.From(options), sim);
        // Without a path the simulator feeds the world directly. With one, the recorder wraps the
        // simulator and passes its input on while writing it.
        Input.source = recorder ?? (IInputSource)sim;
        for (int f = 0; f < frames; f++)
        {
            // The script must run before the tick, because the tick is what reads the simulator.
            Script(sim, f);
            world.Tick(DeltaOf(f));
        }
        // The hash is taken while the world is still alive. On return the recorder is disposed
        // before the world, so the caller finds a finished file.
        return WorldState.Hash(world);
    }

    static (string hash, int frames) Replay(ReplaySource replay)
    {
        var options = new WorldOptions { assetRoot = Path.GetTempPath() };
        // Must come before the World constructor, which takes the options. The seed is set nowhere
        // else in this method, so it has to come from the recording.
        replay.header.ApplyTo(options);
        using var world = new World(options);
        BuildScene();
        Input.source = replay;
        int frames = 0;
        while (!replay.finished)
        {
            // nextDeltaTime belongs to the frame about to be played. The tick then calls Fill,
            // which consumes that frame and in the end makes finished true.
            world.Tick(replay.nextDeltaTime);
            frames++;
        }
        return (WorldState.Hash(world), frames);
    }

    [Fact]
    public void ReplayOf600ScriptedFramesReproducesTheRecordedFinalState()
    {
        string file = FilePath("run.jsonl");
        string recorded = RecordRun(seed: 99, frames: 600, recordTo: file);

        ReplaySource replay = ReplaySource.Open(file);
        Assert.Equal(99, replay.header.seed);
        Assert.Equal(600, replay.frameCount);
        var (replayed, frames) = Replay(replay);

        Assert.Equal(600, frames);
        Assert.Equal(recorded, replayed);
        // The hash really sees the run: another seed or one frame fewer gives another state.
        Assert.NotEqual(recorded, RecordRun(seed: 100, frames: 600, recordTo: null));
        Assert.NotEqual(recorded, RecordRun(seed: 99, frames: 599, recordTo: null));
    }

    [Fact]
    public void RecordedFramesReadBackBitForBit()
    {
        string file = FilePath("frames.jsonl");
        var options = new WorldOptions { deterministic = true, assetRoot = _dir };
        var expected = new List<(float dt, InputState state)>();
        using (var world = new World(options))
        {
            var sim = new InputSimulator();
            // The capture sits inside the recorder, so it sees exactly the state and delta time
            // that the recorder is about to write.
            var capture = new CaptureSource(sim, expected);
            using var recorder = new InputRecorder(file, InputRecordingHeader.From(options, 1f / 60f), capture);
            Input.source = recorder;
            sim.PressFinger(4, new Vector2(0.1f, 1e-7f));
            sim.PressKey(Key.LeftShift);
            sim.PressMouse(2);
            // Numbers chosen to strain the text format: -1/3 has no short decimal form and
            // float.Epsilon is the smallest positive float. Rounding either of them on the way
            // through the file would fail the comparison.
            sim.rightStick = new Vector2(-1f / 3f, float.Epsilon);
            sim.gamepadStart = true;
            sim.PressButton(PadButton.A);
            sim.PressButton(PadButton.DpadLeft);
            sim.unfocused = true;
            world.Tick(0.1f);
            sim.ReleaseButton(PadButton.A);
            sim.unfocused = false;
            sim.MoveFinger(4, new Vector2(123.456f, 7.89f));
            sim.Scroll(new Vector2(0.5f, -2f));
            // Resized between the two ticks, so the new size belongs to the second frame.
            // Replaying that frame must set Screen again, which is checked after the loop.
            Screen.SetSize(1920, 1080);
            world.Tick(1f / 3f);
        }
        ReplaySource replay = ReplaySource.Open(file);
        Assert.Equal(1f / 60f, replay.header.fixedDeltaTime);
        Assert.Equal(2, replay.frameCount);
        // A new world, so the recorded size seen on Screen afterwards comes from the replay.
        using (new World(new WorldOptions { assetRoot = _dir }))
        {
            var state = new InputState();
            for (int i = 0; i < expected.Count; i++)
            {
                Assert.Equal(expected[i].dt, replay.nextDeltaTime);
                replay.Fill(state, expected[i].dt);
                AssertSame(expected[i].state, state);
            }
            Assert.Equal((1920, 1080), (Screen.width, Screen.height));
            Assert.True(replay.finished);
        }
    }

    sealed class CaptureSource(IInputSource inner, List<(float, InputState)> frames) : IInputSource
    {
        public void Fill(InputState state, float deltaTime)
        {
            inner.Fill(state, deltaTime);
            // Copied because the caller may fill the same InputState again on the next frame,
            // which would change the entries already in the list.
            var copy = new InputState();
            copy.CopyFrom(state);
            frames.Add((deltaTime, copy));
        }
    }

    /// <summary>
    /// The touch counts are compared first, so the loop stays within the live touches on both
    /// sides. The fields are listed by hand: one added to InputState needs a line here as well.
    /// </summary>
    static void AssertSame(InputState a, InputState b)
    {
        Assert.Equal(a.touchCount, b.touchCount);
        for (int i = 0; i < a.touchCount; i++) Assert.Equal(a.touches[i], b.touches[i]);
        Assert.Equal(a.mousePosition, b.mousePosition);
        Assert.Equal(a.mouseHeld, b.mouseHeld);
        Assert.Equal(a.mouseScrollDelta, b.mouseScrollDelta);
        Assert.Equal(a.keysHeld, b.keysHeld);
        Assert.Equal(a.leftStick, b.leftStick);
        Assert.Equal(a.rightStick, b.rightStick);
        Assert.Equal(a.padHeld, b.padHeld);
        Assert.Equal(a.unfocused, b.unfocused);
    }

    /// <summary>A disk that fills up: takes bytes up to its capacity, part of a write included, then fails.</summary>
    sealed class FillingStream(int capacity) : Stream
    {
        /// <summary>
        /// Not tied to this stream's disposal, so the bytes can still be fetched after the recorder
        /// has been closed.
        /// </summary>
        readonly MemoryStream _taken = new();

        public byte[] ToArray() => _taken.ToArray();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With a capacity of 20,000 and 19,950 bytes taken, a write of 120 stores 50 and then
            // throws, which leaves a line broken in the middle. Once full, room is 0 and any
            // further write of at least one byte throws. Stream's span and single-byte writes end
            // up in this overload too.
            int room = capacity - (int)_taken.Length;
            _taken.Write(buffer, offset, Math.Min(room, count));
            if (count > room) throw new IOException("No space left on device");
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _taken.Length;
        public override long Position { get => _taken.Length; set => throw new NotSupportedException(); }
        /// <summary>
        /// Never fails, so the full disk shows itself only through Write.
        /// </summary>
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void AFullDiskStopsTheRecordingWithOneWarningAndWhatWasWrittenReplays()
    {
        // The same seed and script without a recorder gives the hash to compare with: a recording
        // that fails must not disturb the simulation.
        string unrecorded = RecordRun(seed: 7, frames: 600, recordTo: null);
        var log = new MemoryLogSink();
        var options = new WorldOptions { randomSeed = 7, deterministic = true, assetRoot = _dir, logSinks = new ILogSink[] { log } };
        var disk = new FillingStream(capacity: 20_000);
        string hash;
        using (var world = new World(options))
        {
            BuildScene();
            var sim = new InputSimulator();
            using var recorder = new InputRecorder(disk, "full.jsonl", InputRecordingHeader.From(options), sim);
            Input.source = recorder;
            for (int f = 0; f < 600; f++)
            {
                Script(sim, f);
                world.Tick(DeltaOf(f));
            }
            Assert.True(recorder.failed);
            hash = WorldState.Hash(world);
        }
        Assert.Equal(unrecorded, hash);
        // The sink must hold exactly one warning for the whole run, although hundreds of frames
        // may follow the failure, and it must name the recording as passed to the constructor.
        Assert.Contains("full.jsonl", Assert.Single(log.Texts(LogLevel.Warning)));

        string file = FilePath("full.jsonl");
        File.WriteAllBytes(file, disk.ToArray());
        ReplaySource replay = ReplaySource.Open(file);
        // At least 1 shows that something usable was written, and at most 599 shows that the disk
        // did fill before the run ended.
        Assert.InRange(replay.frameCount, 1, 599);
        Assert.Equal(replay.frameCount, Replay(replay).frames);
    }

    const string Header = "{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[800,600],\"platform\":\"TouchDevice\"}";

    /// <summary>
    /// Each row pairs a file's content with a part of the expected message. Many put a good frame
    /// after the bad one, so the error cannot be taken for a recording cut off at its end. A last
    /// line that is whole but invalid is refused too, as the 99999x720 row shows. The last row
    /// expects a line break inside a key name to be echoed as a question mark.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"skerry-input\",\"version\":2,\"seed\":5}\n{\"dt\":0.1}\n", "input recording version 2 is not supported (this build reads version 1)")]
    [InlineData("{\"format\":\"other\",\"version\":1}\n", "not a Skerry input recording")]
    [InlineData("hello\n", "not a Skerry input recording")]
    [InlineData("", "the file is empty")]
    [InlineData(Header + "\n{\"dt\":0.1}\n{\"dt\":0.1,\"keys\":[\"Hyper\"]}\n{\"dt\":0.1}\n", "line 3: unknown key 'Hyper'")]
    [InlineData(Header + "\n{\"dt\":0.1,\"wobble\":1}\n{\"dt\":0.1}\n", "line 2: unknown field 'wobble'")]
    [InlineData(Header + "\n{\"dt\":0.1,\"pad\":[\"Turbo\"]}\n{\"dt\":0.1}\n", "line 2: unknown gamepad button 'Turbo'")]
    [InlineData(Header + "\n{\"dt\":0.1,\"pad\":[\"None\"]}\n{\"dt\":0.1}\n", "line 2: unknown gamepad button 'None'")]
    [InlineData(Header + "\n{\"dt\":0.1,\"touches\":[{\"id\":1,\"phase\":\"Pressed\",\"pos\":[0,0],\"delta\":[0,0]}]}\n{\"dt\":0.1}\n", "line 2: unknown touch phase 'Pressed'")]
    [InlineData(Header + "\n{\"mouse\":[1,2]}\n{\"dt\":0.1}\n", "line 2: the frame has no \"dt\"")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":\"1\",\"seed\":5}\n{\"dt\":0.1}\n", "no version number")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":null,\"seed\":5}\n", "no version number")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1.5,\"seed\":5}\n", "version 1.5 is not supported")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":\"5\",\"fixedDt\":0,\"deterministic\":true,\"screen\":[8,6],\"platform\":\"Desktop\"}\n", "line 1: bad header")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[0,600],\"platform\":\"Desktop\"}\n", "line 1: bad header: screen 0x600")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[800,16385],\"platform\":\"Desktop\"}\n", "line 1: bad header: screen 800x16385")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[800,600],\"platform\":\"1\"}\n", "line 1: bad header: unknown platform '1'")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[800,600],\"platform\":\"Console\"}\n", "line 1: bad header: unknown platform 'Console'")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[800,600],\"platform\":\"Desktop\",\"scene\":\"../secret\"}\n", "line 1: bad header: scene")]
    [InlineData(Header + "\n{\"dt\":0.1}\n{\"dt\":1.5}\n{\"dt\":0.1}\n", "line 3: bad delta time 1.5")]
    [InlineData(Header + "\n{\"dt\":0.1}\n{\"dt\":3600}\n", "line 3: bad delta time 3600")]
    [InlineData(Header + "\n{\"dt\":0.1,\"screen\":[1280,0]}\n{\"dt\":0.1}\n", "line 2: screen 1280x0 is outside")]
    [InlineData(Header + "\n{\"dt\":0.1,\"screen\":[99999,720]}\n", "line 2: screen 99999x720 is outside")]
    [InlineData("{\"format\":\"\\ud800\",\"version\":1}\n{\"dt\":0.1}\n", "not a Skerry input recording")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":\"yes\",\"screen\":[800,600],\"platform\":\"Desktop\"}\n", "line 1: bad header: \"deterministic\" is \"yes\", not true or false")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"screen\":[800,600],\"platform\":\"Desktop\"}\n", "line 1: bad header: no \"deterministic\"")]
    [InlineData("{\"format\":\"skerry-input\",\"version\":1,\"seed\":5,\"fixedDt\":0,\"deterministic\":true,\"screen\":[800,600.5],\"platform\":\"Desktop\"}\n", "line 1: bad header: \"screen\" holds 600.5")]
    [InlineData(Header + "\n{\"dt\":0.1,\"scroll\":[0,1e39]}\n{\"dt\":0.1}\n", "line 2: \"scroll\" holds a number beyond a float's range")]
    [InlineData(Header + "\n{\"dt\":0.1,\"touches\":[{\"id\":1,\"phase\":\"Began\",\"pos\":[-1e400,0],\"delta\":[0,0]}]}\n{\"dt\":0.1}\n", "line 2: \"pos\" holds a number beyond a float's range")]
    [InlineData(Header + "\n{\"dt\":1e39}\n{\"dt\":0.1}\n", "line 2: \"dt\" holds a number beyond a float's range")]
    [InlineData(Header + "\n{\"dt\":0.1,\"keys\":[\"A\\nB\"]}\n{\"dt\":0.1}\n", "line 2: unknown key 'A?B'")]
    public void UnreadableRecordingsFailBeforeTheFirstFrameWithOneLineNamingTheFile(string content, string reason)
    {
        string file = FilePath("bad.jsonl");
        File.WriteAllText(file, content);
        var e = Assert.Throws<ReplayFormatException>(() => ReplaySource.Open(file));
        // The message must begin with the path and stay on one line, whatever the file holds.
        Assert.StartsWith(file, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_value_echoed_from_the_file_is_cut_to_80_characters()
    {
        string file = FilePath("long.jsonl");
        File.WriteAllText(file, Header + "\n{\"dt\":0.1,\"keys\":[\"" + new string('K', 100_000) + "\"]}\n{\"dt\":0.1}\n");
        var e = Assert.Throws<ReplayFormatException>(() => ReplaySource.Open(file));
        Assert.Contains("line 2: unknown key 'KKK", e.Message);
        // Beyond the path, 120 characters allow for the 80 echoed ones and about 40 for the words
        // around them.
        Assert.InRange(e.Message.Length, 1, file.Length + 120);
    }

    [Fact]
    public void Huge_values_are_clamped_and_a_byte_order_mark_is_read()
    {
        string file = FilePath("huge.jsonl");
        // The first three bytes are the UTF-8 byte order mark. 3e38 still fits in a float, whose
        // largest value is about 3.4e38, so it is clamped, whereas the 1e39 in the rows above is
        // refused.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Header + "\n{\"dt\":0.1,\"mouse\":[3e38,-3e38],\"scroll\":[0,3e38],\"left\":[5,-7],"
            + "\"touches\":[{\"id\":1,\"phase\":\"Began\",\"pos\":[1e30,2],\"delta\":[-1e30,0]}]}\n")]);
        ReplaySource replay = ReplaySource.Open(file);
        var s = new InputState();
        replay.Fill(s, 0.1f);
        Assert.Equal(new Vector2(65536f, -65536f), s.mousePosition);
        Assert.Equal(new Vector2(0f, 100f), s.mouseScrollDelta);
        // Each component is limited by itself: (5, -7) becomes (1, -1) and is not scaled to unit
        // length.
        Assert.Equal(new Vector2(1f, -1f), s.leftStick);
        Assert.Equal(new Vector2(65536f, 2f), s.touches[0].position);
        Assert.Equal(new Vector2(-65536f, 0f), s.touches[0].deltaPosition);
    }

    [Fact]
    public void RecordingsThatNameStartAloneStillHoldStartAndNothingElseOfThePad()
    {
        string file = FilePath("old.jsonl");
        File.WriteAllText(file, Header + "\n{\"dt\":0.1,\"left\":[0.5,0],\"start\":true}\n{\"dt\":0.1,\"pad\":[\"B\",\"DpadUp\"]}\n");
        ReplaySource replay = ReplaySource.Open(file);
        using (new World(new WorldOptions { assetRoot = _dir }))
        {
            var state = new InputState();
            replay.Fill(state, 0.1f);
            Assert.True(state.gamepadStart);
            Assert.Equal(new Vector2(0.5f, 0f), state.leftStick);
            // Exactly one entry of padHeld may be true, so "start" must set its own button and no
            // other.
            Assert.Single(state.padHeld, true);
            // The same InputState is filled again on purpose: the second frame does not name
            // Start, so Fill has to clear what the first one left behind.
            replay.Fill(state, 0.1f);
            Assert.False(state.gamepadStart);
            Assert.True(state.padHeld[(int)PadButton.B] && state.padHeld[(int)PadButton.DpadUp]);
        }
    }

    /// <summary>
    /// A file that cannot be read gives the same exception type as a malformed one, so a caller
    /// needs to catch only one.
    /// </summary>
    [Fact]
    public void MissingFileIsAFormatError()
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplaySource.Open(FilePath("none.jsonl")));
        Assert.Contains("cannot read", e.Message);
    }

    [Fact]
    public void RecordingCutShortPlaysToItsLastWholeFrameWithOneWarning()
    {
        string file = FilePath("cut.jsonl");
        RecordRun(seed: 3, frames: 20, recordTo: file);
        byte[] whole = File.ReadAllBytes(file);
        // Drop the final newline and the last 7 bytes: the last frame line is broken mid-way.
        File.WriteAllBytes(file, whole.AsSpan(0, whole.Length - 8).ToArray());

        ReplaySource replay = ReplaySource.Open(file);
        Assert.True(replay.cutShort);
        // 20 frames were recorded and only the broken last one is dropped.
        Assert.Equal(19, replay.frameCount);

        var log = new MemoryLogSink();
        var options = new WorldOptions { logSinks = new ILogSink[] { log }, assetRoot = _dir };
        replay.header.ApplyTo(options);
        using var world = new World(options);
        Input.source = replay;
        int frames = 0;
        while (!replay.finished)
        {
            world.Tick(replay.nextDeltaTime);
            frames++;
        }
        // One tick past the end. The script pressed a finger at frame 10 and had not lifted it
        // when the recording stopped, so the touch count checked below shows that a finished
        // replay lets go of it. This tick must not add a second warning either.
        world.Tick(1f / 60f);
        Assert.Equal(19, frames);
        List<string> warnings = log.Texts(LogLevel.Warning);
        Assert.Single(warnings);
        Assert.Contains("cut short", warnings[0]);
        Assert.Contains("after frame 19", warnings[0]);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void RecordingWithoutFramesIsFinishedAtOnce()
    {
        string file = FilePath("empty.jsonl");
        // The second line is blank, which counts neither as a frame nor as a broken one, so the
        // recording is finished but not cut short. Its header can still be read.
        File.WriteAllText(file, Header + "\n\n");
        ReplaySource replay = ReplaySource.Open(file);
        Assert.True(replay.finished);
        Assert.False(replay.cutShort);
        Assert.Equal(RuntimePlatform.TouchDevice, replay.header.platform);
        Assert.Equal((800, 600), (replay.header.screenWidth, replay.header.screenHeight));
    }
}
