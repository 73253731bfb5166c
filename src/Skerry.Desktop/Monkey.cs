using System.Numerics;

namespace Skerry.Desktop;

/// <summary>
/// Random input for --monkey: the pointer wanders and jumps, clicks, drags, scrolls, fingers tap and pinch, keys are
/// pressed and held. The same seed gives the same input, frame for frame.
/// </summary>
/// <remarks>Uses its own generator, so the game's <see cref="Random"/> sequence is the same with or without it.</remarks>
internal sealed class Monkey : IInputSource
{
    // Keys that would only end the run early or change the window are left out.
    static readonly Key[] Keys = BuildKeys();

    readonly System.Random _rng;
    Vector2 _pointer;
    Vector2 _velocity;
    /// <summary>
    /// Frames each button stays down, counting the current one; 0 means released.
    /// </summary>
    readonly int[] _buttonFrames = new int[InputState.MouseButtons];
    readonly int[] _keyFrames;
    readonly Finger[] _fingers = new Finger[2];
    int _frames;

    struct Finger
    {
        public bool down;
        public int framesLeft;
        public Vector2 position, velocity;
    }

    public Monkey(int seed)
    {
        _rng = new System.Random(seed);
        _keyFrames = new int[InputState.KeyCount];
        _pointer = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
    }

    /// <summary>Frames of input made so far.</summary>
    public int frames => _frames;

    public void Fill(InputState state, float deltaTime)
    {
        _frames++;
        float w = Screen.width, h = Screen.height;

        if (Chance(0.02)) _pointer = new Vector2(Next(w), Next(h));
        if (Chance(0.1)) _velocity = new Vector2(Next(-600f, 600f), Next(-600f, 600f));
        _pointer = Clamp(_pointer + _velocity * Math.Max(deltaTime, 1f / 60f), w, h);
        state.mousePosition = _pointer;

        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            if (_buttonFrames[b] > 0) _buttonFrames[b]--;
            else if (Chance(b == 0 ? 0.04 : 0.01)) _buttonFrames[b] = Chance(0.7) ? 1 + _rng.Next(3) : 5 + _rng.Next(60);
            state.mouseHeld[b] = _buttonFrames[b] > 0;
        }

        state.mouseScrollDelta = Chance(0.03) ? new Vector2(0f, _rng.Next(2) == 0 ? -1f : 1f) : default;

        for (int i = 0; i < _keyFrames.Length; i++)
            if (_keyFrames[i] > 0) _keyFrames[i]--;
        if (Chance(0.08)) _keyFrames[(int)Keys[_rng.Next(Keys.Length)]] = 1 + _rng.Next(Chance(0.5) ? 3 : 90);
        for (int i = 0; i < _keyFrames.Length; i++) state.keysHeld[i] = _keyFrames[i] > 0;

        state.leftStick = Chance(0.01) ? new Vector2(Next(-1f, 1f), Next(-1f, 1f)) : state.leftStick;
        state.rightStick = Chance(0.01) ? new Vector2(Next(-1f, 1f), Next(-1f, 1f)) : state.rightStick;
        // Start reads as Esc, which the monkey leaves alone (its level selector would leave the island soaked); the
        // draw is kept so that a seed gives the run it always gave.
        _ = Chance(0.002);

        FillTouches(state, w, h);
    }

    void FillTouches(InputState state, float w, float h)
    {
        state.touchCount = 0;
        // Drawn anew each frame, so while the first finger is down the second joins with a chance
        // of 0.2 * 0.05, or 1 in 100.
        bool pinch = Chance(0.2);
        for (int i = 0; i < _fingers.Length; i++)
        {
            ref Finger f = ref _fingers[i];
            if (!f.down)
            {
                // The second finger only joins the first.
                bool start = i == 0 ? Chance(0.03) : _fingers[0].down && pinch && Chance(0.05);
                if (!start) continue;
                f.down = true;
                f.framesLeft = Chance(0.6) ? 1 + _rng.Next(4) : 10 + _rng.Next(90);
                f.position = new Vector2(Next(w), Next(h));
                f.velocity = Chance(0.5) ? default : new Vector2(Next(-400f, 400f), Next(-400f, 400f));
                Add(state, i, TouchPhase.Began, f.position, default);
                continue;
            }
            // With framesLeft at 1, a finger reports Began in one frame and Ended or Canceled in
            // the next, with no move between.
            if (--f.framesLeft <= 0)
            {
                f.down = false;
                Add(state, i, Chance(0.05) ? TouchPhase.Canceled : TouchPhase.Ended, f.position, default);
                continue;
            }
            Vector2 next = Clamp(f.position + f.velocity / 60f, w, h);
            Vector2 delta = next - f.position;
            f.position = next;
            Add(state, i, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, next, delta);
        }
    }

    /// <summary>
    /// Appends at touchCount, which FillTouches resets first. A touch's index can differ from its
    /// fingerId: when only the second finger is down, it sits at index 0 with id 1.
    /// </summary>
    static void Add(InputState state, int id, TouchPhase phase, Vector2 at, Vector2 delta)
        => state.touches[state.touchCount++] = new Touch { fingerId = id, phase = phase, position = at, deltaPosition = delta };

    bool Chance(double p) => _rng.NextDouble() < p;

    float Next(float max) => (float)_rng.NextDouble() * max;

    float Next(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>
    /// The last valid pixel is w - 1; Math.Clamp throws if a dimension is below 1.
    /// </summary>
    static Vector2 Clamp(Vector2 p, float w, float h) => new(Math.Clamp(p.X, 0f, w - 1f), Math.Clamp(p.Y, 0f, h - 1f));

    static Key[] BuildKeys()
    {
        var keys = new List<Key>();
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None && k != Key.Escape && k != Key.F11 && k != Key.F12) keys.Add(k);
        return keys.ToArray();
    }
}
