using System.Numerics;

namespace Skerry.Desktop;

/// <summary>
/// The mouse as fingers, for playing the touch build on a desktop: the left button is finger 0; holding the right
/// button adds a second finger mirrored about the point where it was pressed, so moving the mouse pinches.
/// </summary>
/// <remarks>
/// A finger that lifts is reported once with <see cref="TouchPhase.Ended"/> and is gone the frame after. Both fingers
/// of a right-button pinch begin at the press point and spread as the mouse moves away from it.
/// </remarks>
internal sealed class TouchEmulator
{
    readonly Finger[] _fingers = { new(0), new(1) };
    Vector2 _pivot;
    bool _wasRight;

    sealed class Finger
    {
        public readonly int id;
        public bool down;
        public Vector2 position;
        public Finger(int id) => this.id = id;
    }

    /// <summary>Writes the fingers for this frame's mouse (position with the origin bottom left).</summary>
    public void Fill(InputState state, Vector2 mouse, bool left, bool right)
    {
        if (right && !_wasRight) _pivot = mouse;
        _wasRight = right;

        state.touchCount = 0;
        Step(state, _fingers[0], left || right, mouse);
        Step(state, _fingers[1], right, 2f * _pivot - mouse);
    }

    static void Step(InputState state, Finger f, bool down, Vector2 at)
    {
        if (down)
        {
            TouchPhase phase;
            Vector2 delta = default;
            if (!f.down) phase = TouchPhase.Began;
            else
            {
                delta = at - f.position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            f.down = true;
            f.position = at;
            Add(state, f.id, phase, at, delta);
        }
        else if (f.down)
        {
            // Lifted this frame: reported once, where the finger last was.
            f.down = false;
            Add(state, f.id, TouchPhase.Ended, f.position, default);
        }
    }

    static void Add(InputState state, int id, TouchPhase phase, Vector2 at, Vector2 delta)
    {
        state.touches[state.touchCount++] = new Touch { fingerId = id, phase = phase, position = at, deltaPosition = delta };
    }
}
