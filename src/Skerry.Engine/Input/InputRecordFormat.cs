/*
 * Turns input recordings into JSON lines and back: one header object that describes the world,
 * then one object per frame. InputRecorder calls WriteHeader once and WriteFrame per frame, and
 * ReadHeader and ReadFrame undo them. The two sides share name tables in which a name's position
 * is its enum value, so names go into the file and indexes come out. The writer leaves out inputs
 * at rest, and the frame reader clears the state first, so an absent field means its default. A
 * bad header throws ReplayFormatException, while a bad frame comes back as a reason string. The
 * frame helpers pass one forward-only reader by ref, and each must leave it on the last token of
 * the value it read.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Skerry.Engine;

/// <summary>Writes and reads the lines of an input recording (see <see cref="InputRecordingHeader"/>).</summary>
internal static class InputRecordFormat
{
    /// <summary>
    /// Enum.GetNames orders names by value, and Key runs from 0 without gaps, so the index of a
    /// name is its Key value: "A" is at 1. Giving a key an explicit value that leaves a gap would
    /// break the lookups in both directions.
    /// </summary>
    static readonly string[] KeyNames = Enum.GetNames<Key>();
    /// <summary>
    /// Static fields initialise from top to bottom, so KeyNames has to stay above this line. The
    /// UTF-8 form lets frame lines be written and matched without making strings.
    /// </summary>
    static readonly byte[][] KeyNamesUtf8 = Utf8(KeyNames);
    static readonly byte[][] PadNamesUtf8 = Utf8(Enum.GetNames<PadButton>());
    static readonly string[] PhaseNames = Enum.GetNames<TouchPhase>();
    static readonly byte[][] PhaseNamesUtf8 = Utf8(PhaseNames);
    /// <summary>
    /// ReadHeader casts a position in this table straight to RuntimePlatform, which holds only
    /// while that enum's values run from 0 without gaps.
    /// </summary>
    static readonly string[] PlatformNames = Enum.GetNames<RuntimePlatform>();

    /// <summary>The longest frame a recording may hold, in seconds.</summary>
    public const float MaxDeltaTime = 1f;
    /// <summary>The largest screen side a recording may give, in pixels.</summary>
    public const int MaxScreenSize = 16384;

    static byte[][] Utf8(string[] names)
    {
        var r = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) r[i] = Encoding.UTF8.GetBytes(names[i]);
        return r;
    }

    /// <summary>
    /// Writes one object and no line break; InputRecorder.EndLine adds that. The recorder's writer
    /// skips validation, so every start call here and in WriteFrame must have its matching end
    /// call, or broken JSON reaches the file unnoticed.
    /// </summary>
    public static void WriteHeader(Utf8JsonWriter w, InputRecordingHeader h)
    {
        w.WriteStartObject();
        w.WriteString("format", InputRecordingHeader.FormatName);
        w.WriteNumber("version", InputRecordingHeader.CurrentVersion);
        w.WriteNumber("seed", h.seed);
        w.WriteNumber("fixedDt", Finite(h.fixedDeltaTime));
        w.WriteBoolean("deterministic", h.deterministic);
        w.WriteStartArray("screen");
        w.WriteNumberValue(h.screenWidth);
        w.WriteNumberValue(h.screenHeight);
        w.WriteEndArray();
        w.WriteString("platform", h.platform.ToString());
        // The name wins when both are set. With no name and an index of -1 the field is left out,
        // which ReadHeader accepts.
        if (h.sceneName != null) w.WriteString("scene", h.sceneName);
        else if (h.sceneIndex >= 0) w.WriteNumber("scene", h.sceneIndex);
        w.WriteEndObject();
    }

    /// <summary>Reads a header line; throws <see cref="ReplayFormatException"/> naming <paramref name="file"/>.</summary>
    public static InputRecordingHeader ReadHeader(ReadOnlySpan<byte> line, string file)
    {
        JsonDocument doc;
        try
        {
            // The span is copied because JsonDocument keeps reading from its buffer for as long as
            // it lives.
            doc = JsonDocument.Parse(line.ToArray());
        }
        catch (JsonException)
        {
            throw new ReplayFormatException($"{file}: not a Skerry input recording (line 1 is not a header)");
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            // ValueEquals compares without decoding, so a name that is not valid text (a lone surrogate) is just not ours.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out JsonElement format)
                || format.ValueKind != JsonValueKind.String || !SafeEquals(format, InputRecordingHeader.FormatName))
                throw new ReplayFormatException($"{file}: not a Skerry input recording (no \"format\": \"{InputRecordingHeader.FormatName}\" header)");
            // The version is checked before the other fields, so a recording in another version is
            // reported as such and not as having a bad field.
            if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
                throw new ReplayFormatException($"{file}: the header has no version number");
            if (!version.TryGetInt32(out int v) || v != InputRecordingHeader.CurrentVersion)
                throw new ReplayFormatException($"{file}: input recording version {Echo(version.GetRawText())} is not supported (this build reads version {InputRecordingHeader.CurrentVersion})");
            var h = new InputRecordingHeader();
            try
            {
                h.seed = Field(root, "seed", "a 32-bit integer", e => e.GetInt32());
                h.fixedDeltaTime = Field(root, "fixedDt", "a number of seconds", e => e.GetSingle());
                // Written as a negated range so that anything failing either comparison is
                // refused, infinity included. Both ends are allowed: 0 stands for measured deltas
                // and 1 is the longest frame.
                if (!(h.fixedDeltaTime >= 0f && h.fixedDeltaTime <= MaxDeltaTime)) throw new FormatException($"fixedDt {Plain(h.fixedDeltaTime)} is not from 0 to {Plain(MaxDeltaTime)} seconds");
                h.deterministic = Field(root, "deterministic", "true or false", e => e.GetBoolean());
                // The identity reader only makes Field report a missing screen; the shape is
                // checked on the next line, and that check also keeps the indexes 0 and 1 below in
                // bounds.
                JsonElement screen = Field(root, "screen", "[width, height]", e => e);
                if (screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2) throw new FormatException("screen is not [width, height]");
                h.screenWidth = Field(screen, 0, "screen", e => e.GetInt32());
                h.screenHeight = Field(screen, 1, "screen", e => e.GetInt32());
                if (!ScreenSizeOk(h.screenWidth) || !ScreenSizeOk(h.screenHeight))
                    throw new FormatException($"screen {h.screenWidth}x{h.screenHeight} is outside 1..{MaxScreenSize} pixels");
                string platform = Field(root, "platform", "a platform name", e => e.GetString()) ?? "";
                // The match is exact and case-sensitive. A JSON null becomes an empty string
                // above, finds no match and is refused as an unknown platform.
                int pi = Array.IndexOf(PlatformNames, platform);
                if (pi < 0) throw new FormatException($"unknown platform '{Echo(platform)}' (one of {string.Join(", ", PlatformNames)})");
                h.platform = (RuntimePlatform)pi;
                if (root.TryGetProperty("scene", out JsonElement scene)) ReadScene(scene, h);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
            {
                // Field, ReadScene and the range checks throw plain exceptions with just the
                // detail; here they gain the file name and become the one exception type callers
                // have to handle.
                throw new ReplayFormatException($"{file} line 1: bad header: {e.Message}");
            }
            return h;
        }
    }

    static void ReadScene(JsonElement scene, InputRecordingHeader h)
    {
        // A number such as 2 sets sceneIndex and leaves sceneName null. A negative or fractional
        // number falls through, has no name, and is refused below.
        if (scene.ValueKind == JsonValueKind.Number && scene.TryGetInt32(out int index) && index >= 0)
        {
            h.sceneIndex = index;
            return;
        }
        // A name only ever picks a file in the scenes folder, as on the command line.
        string? name = scene.ValueKind == JsonValueKind.String ? scene.GetString() : null;
        // IsSceneName refuses null, slashes, dots and colons, so "intro" passes and "../intro"
        // does not. sceneIndex then keeps its default of -1.
        if (!InputRecordingHeader.IsSceneName(name)) throw new FormatException($"scene {Echo(scene.GetRawText())} is neither a build index nor a scene name");
        h.sceneName = name;
    }

    /// <summary>
    /// Takes a float so that it serves both the header's integers and the frame's parsed floats.
    /// NaN fails both comparisons.
    /// </summary>
    static bool ScreenSizeOk(float size) => size >= 1f && size <= MaxScreenSize;

    /// <summary>The longest piece of a file's own text repeated in a message.</summary>
    public const int MaxEcho = 80;

    /// <summary>
    /// Text from a file as a message repeats it: cut to <see cref="MaxEcho"/> characters, and a line break or other
    /// control character shown as '?', so the message stays one line.
    /// </summary>
    internal static string Echo(string? text)
    {
        if (text == null) return "";
        // The dots count towards the limit: a text of 100 characters keeps its first 77 and gains
        // three dots, making 80.
        string cut = text.Length <= MaxEcho ? text : string.Concat(text.AsSpan(0, MaxEcho - 3), "...");
        if (cut.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0 && !cut.Contains('\u007f')) return cut;
        var chars = cut.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>A number as a message shows it, whatever the machine's culture.</summary>
    internal static string Plain(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A format string that cannot be decoded makes ValueEquals throw; returning false lets
    /// ReadHeader give its usual "not a Skerry input recording" message.
    /// </summary>
    static bool SafeEquals(JsonElement e, string text)
    {
        try
        {
            return e.ValueEquals(text);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A header field read by <paramref name="read"/>; a missing or mistyped one is named.</summary>
    static T Field<T>(JsonElement root, string name, string what, Func<JsonElement, T> read)
    {
        // ReadHeader catches this and adds the file name. For example, "seed":"x" makes GetInt32
        // throw, and the message becomes: "seed" is "x", not a 32-bit integer.
        if (!root.TryGetProperty(name, out JsonElement e)) throw new FormatException($"no \"{name}\"");
        try
        {
            return read(e);
        }
        catch (Exception x) when (x is InvalidOperationException or FormatException)
        {
            throw new FormatException($"\"{name}\" is {Echo(e.GetRawText())}, not {what}");
        }
    }

    static T Field<T>(JsonElement array, int index, string name, Func<JsonElement, T> read)
    {
        // Outside the try, so the caller must already have checked the array's length.
        JsonElement e = array[index];
        try
        {
            return read(e);
        }
        catch (Exception x) when (x is InvalidOperationException or FormatException)
        {
            throw new FormatException($"\"{name}\" holds {Echo(e.GetRawText())}, not a whole number of pixels");
        }
    }

    /// <summary>
    /// Takes the whole held state, not changes since the last frame, so each line can be read
    /// alone, except for the screen size, which appears only when writeScreen is true.
    /// </summary>
    public static void WriteFrame(Utf8JsonWriter w, InputState s, float dt, bool writeScreen)
    {
        w.WriteStartObject();
        w.WriteNumber("dt", Finite(dt));
        if (s.mousePosition != Vector2.Zero) WritePair(w, "mouse", s.mousePosition);
        // A first pass finds out whether any button is held, so that an idle frame gets no empty
        // array.
        bool anyButton = false;
        for (int b = 0; b < InputState.MouseButtons; b++) anyButton |= s.mouseHeld[b];
        if (anyButton)
        {
            w.WriteStartArray("buttons");
            for (int b = 0; b < InputState.MouseButtons; b++)
                if (s.mouseHeld[b]) w.WriteNumberValue(b);
            w.WriteEndArray();
        }
        if (s.mouseScrollDelta != Vector2.Zero) WritePair(w, "scroll", s.mouseScrollDelta);
        bool anyKey = false;
        // Starts at 1 because index 0 is Key.None, a name that ReadFrame refuses; writing it would
        // make the whole line unreadable.
        for (int k = 1; k < s.keysHeld.Length; k++) anyKey |= s.keysHeld[k];
        if (anyKey)
        {
            w.WriteStartArray("keys");
            for (int k = 1; k < s.keysHeld.Length; k++)
                if (s.keysHeld[k]) w.WriteStringValue(KeyNamesUtf8[k]);
            w.WriteEndArray();
        }
        if (s.leftStick != Vector2.Zero) WritePair(w, "left", s.leftStick);
        if (s.rightStick != Vector2.Zero) WritePair(w, "right", s.rightStick);
        bool anyPad = false;
        // Index 0 is passed over as for keys, since ReadFrame refuses the first pad name too.
        for (int p = 1; p < s.padHeld.Length; p++) anyPad |= s.padHeld[p];
        if (anyPad)
        {
            w.WriteStartArray("pad");
            for (int p = 1; p < s.padHeld.Length; p++)
                if (s.padHeld[p]) w.WriteStringValue(PadNamesUtf8[p]);
            w.WriteEndArray();
        }
        if (s.unfocused) w.WriteBoolean("unfocused", true);
        if (writeScreen)
        {
            w.WriteStartArray("screen");
            // The size comes from the global Screen and not from the state; InputRecorder asks for
            // it when it differs from the last size it saw.
            w.WriteNumberValue(Screen.width);
            w.WriteNumberValue(Screen.height);
            w.WriteEndArray();
        }
        if (s.touchCount > 0)
        {
            w.WriteStartArray("touches");
            for (int i = 0; i < s.touchCount; i++)
            {
                ref Touch t = ref s.touches[i];
                w.WriteStartObject();
                w.WriteNumber("id", t.fingerId);
                // The phase value indexes the name table directly, so it must be one of the
                // declared phases.
                w.WriteString("phase", PhaseNamesUtf8[(int)t.phase]);
                WritePair(w, "pos", t.position);
                WritePair(w, "delta", t.deltaPosition);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static void WritePair(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Finite(v.X));
        w.WriteNumberValue(Finite(v.Y));
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no NaN or infinity, so such a value is recorded as 0 and the line stays valid.
    /// </summary>
    static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// Reads a frame line into <paramref name="s"/> (cleared first). Returns null, or the reason the line is bad.
    /// Sets <paramref name="screen"/> when the line carries a new screen size. Allocates only on a bad line.
    /// </summary>
    public static string? ReadFrame(ReadOnlySpan<byte> line, InputState s, out float dt, out (int w, int h)? screen)
    {
        // On a bad line the state keeps the fields read before the error, so a caller must not use
        // it when a reason is returned.
        dt = 0f;
        screen = null;
        s.Clear();
        bool hasDt = false;
        try
        {
            var r = new Utf8JsonReader(line);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return "a frame line must be a JSON object";
            // Every branch consumes its whole value, so the next Read lands on a property name or
            // on the closing brace. A repeated pair or dt overwrites the earlier one, while
            // repeated arrays add to what is held.
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("dt"u8)) { dt = Number(ref r, "dt"); hasDt = true; }
                else if (r.ValueTextEquals("mouse"u8)) s.mousePosition = Pair(ref r, "mouse", MaxPixels);
                else if (r.ValueTextEquals("scroll"u8)) s.mouseScrollDelta = Pair(ref r, "scroll", MaxScroll);
                else if (r.ValueTextEquals("left"u8)) s.leftStick = Pair(ref r, "left", 1f);
                else if (r.ValueTextEquals("right"u8)) s.rightStick = Pair(ref r, "right", 1f);
                else if (r.ValueTextEquals("start"u8))
                {
                    // Recordings made before the pad's other buttons were kept name Start alone.
                    r.Read();
                    // Or-ing means that a false here does not release a Start already set on the
                    // state.
                    s.gamepadStart |= r.GetBoolean();
                }
                else if (r.ValueTextEquals("pad"u8))
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    {
                        int p = Find(ref r, PadNamesUtf8);
                        // Refuses both -1, an unknown name, and 0, the first name, which the
                        // writer never puts out.
                        if (p <= 0) return $"unknown gamepad button '{r.GetString()}'";
                        s.padHeld[p] = true;
                    }
                }
                else if (r.ValueTextEquals("unfocused"u8))
                {
                    r.Read();
                    s.unfocused = r.GetBoolean();
                }
                else if (r.ValueTextEquals("screen"u8))
                {
                    // The limit is float.MaxValue so that nothing is clamped: a width of 20000
                    // must reach the check below and be refused, not be quietly cut. A fraction is
                    // dropped, so 1280.7 gives 1280.
                    Vector2 p = Pair(ref r, "screen", float.MaxValue);
                    if (!ScreenSizeOk(p.X) || !ScreenSizeOk(p.Y)) return $"screen {Plain(p.X)}x{Plain(p.Y)} is outside 1..{MaxScreenSize} pixels";
                    screen = ((int)p.X, (int)p.Y);
                }
                else if (r.ValueTextEquals("buttons"u8))
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    {
                        int b = r.GetInt32();
                        // The cast turns a negative number into a huge one, so a single comparison
                        // covers both ends of the range.
                        if ((uint)b >= InputState.MouseButtons) return $"mouse button {b} out of range";
                        s.mouseHeld[b] = true;
                    }
                }
                else if (r.ValueTextEquals("keys"u8))
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    {
                        int k = Find(ref r, KeyNamesUtf8);
                        // Find gives -1 for an unknown name and 0 for "None"; neither is a key
                        // that can be held.
                        if (k <= 0) return $"unknown key '{Echo(r.GetString())}'";
                        s.keysHeld[k] = true;
                    }
                }
                else if (r.ValueTextEquals("touches"u8))
                {
                    string? bad = ReadTouches(ref r, s);
                    if (bad != null) return bad;
                }
                else return $"unknown field '{Echo(r.GetString())}'";
            }
            if (r.TokenType != JsonTokenType.EndObject) return "the frame line is incomplete";
            if (r.Read()) return "text after the frame object";
        }
        catch (BadNumberException e)
        {
            // BadNumberException is a FormatException, so this handler must come before the
            // general one, which would replace the message naming the field.
            return e.Message;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Covers cut-off JSON, values of the wrong type and integers that do not fit.
            return "the frame line is incomplete or malformed";
        }
        // Tracked by its own flag because 0 is a valid delta and cannot mark a missing one.
        if (!hasDt) return "the frame has no \"dt\"";
        if (!(dt >= 0f && dt <= MaxDeltaTime)) return $"bad delta time {Plain(dt)} (0 to {Plain(MaxDeltaTime)} second)";
        return null;
    }

    /// <summary>
    /// Returns null or the reason, as ReadFrame does, and appends to the state's touches, using
    /// touchCount as the next free slot.
    /// </summary>
    static string? ReadTouches(ref Utf8JsonReader r, InputState s)
    {
        Expect(ref r, JsonTokenType.StartArray);
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartObject) return "a touch must be an object";
            // Checked before the touch is parsed, so a surplus one is refused before it could be
            // stored.
            if (s.touchCount >= InputState.MaxTouches) return $"more than {InputState.MaxTouches} touches";
            // Fields missing from the line keep their defaults: id 0, phase Began and zero
            // vectors.
            var t = new Touch();
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("id"u8))
                {
                    r.Read();
                    t.fingerId = r.GetInt32();
                }
                else if (r.ValueTextEquals("phase"u8))
                {
                    r.Read();
                    int p = Find(ref r, PhaseNamesUtf8);
                    // Unlike keys, index 0 is accepted here, because it is Began, a real phase.
                    if (p < 0) return $"unknown touch phase '{Echo(r.GetString())}'";
                    t.phase = (TouchPhase)p;
                }
                else if (r.ValueTextEquals("pos"u8)) t.position = Pair(ref r, "pos", MaxPixels);
                else if (r.ValueTextEquals("delta"u8)) t.deltaPosition = Pair(ref r, "delta", MaxPixels);
                else return $"unknown touch field '{Echo(r.GetString())}'";
            }
            s.touches[s.touchCount++] = t;
        }
        return null;
    }

    /// <summary>
    /// Returns the name's index, which is its enum value, or -1. The comparison is case-sensitive,
    /// sees through JSON escapes and makes no string.
    /// </summary>
    static int Find(ref Utf8JsonReader r, byte[][] names)
    {
        if (r.TokenType != JsonTokenType.String) throw new FormatException("expected a name");
        for (int i = 0; i < names.Length; i++)
            if (r.ValueTextEquals(names[i])) return i;
        return -1;
    }

    /// <summary>
    /// Moves to the next token and then checks it, so callers must not call Read first. A mismatch
    /// ends up as ReadFrame's "incomplete or malformed" reason.
    /// </summary>
    static void Expect(ref Utf8JsonReader r, JsonTokenType type)
    {
        if (!r.Read() || r.TokenType != type) throw new FormatException("unexpected value");
    }

    /// <summary>The farthest a recorded position or movement may lie, in pixels; beyond it a value is clamped.</summary>
    const float MaxPixels = 4f * MaxScreenSize;
    /// <summary>The largest recorded wheel movement in a frame (a notch is 1).</summary>
    const float MaxScroll = 100f;

    /// <summary>A number that is not finite as a float (1e39 overflows): the line is refused, naming the field.</summary>
    sealed class BadNumberException(string message) : FormatException(message);

    static float Number(ref Utf8JsonReader r, string field)
    {
        r.Read();
        // Not a number at all is malformed; a number a float cannot hold is named.
        if (r.TokenType != JsonTokenType.Number) throw new FormatException("expected a number");
        // Depending on the parser, an overflow shows up as a failed read or as infinity, so both
        // are tested.
        if (!r.TryGetSingle(out float f) || !float.IsFinite(f)) throw new BadNumberException($"\"{field}\" holds a number beyond a float's range");
        return f;
    }

    /// <summary>Two numbers, each clamped to plus or minus <paramref name="limit"/>, so no input can overflow what it drives.</summary>
    static Vector2 Pair(ref Utf8JsonReader r, string field, float limit)
    {
        Expect(ref r, JsonTokenType.StartArray);
        // With the pixel limit of 4 × 16384 = 65536, [70000,-5] becomes (65536,-5); a stick value
        // of 1.5 becomes 1. Number has already refused non-finite values, so the clamp always
        // yields a number in range.
        float x = Math.Clamp(Number(ref r, field), -limit, limit);
        float y = Math.Clamp(Number(ref r, field), -limit, limit);
        // Refuses a third number and leaves the reader on the closing bracket, where ReadFrame's
        // loop expects it.
        Expect(ref r, JsonTokenType.EndArray);
        return new Vector2(x, y);
    }
}
