using System.Collections;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Shows a moment to the player when its signal turns true: switches on a shot (an object with a virtual camera of a
/// higher priority than the player's) for <see cref="duration"/> seconds, then off again, so the camera turns to what
/// changed and back. The moment waits while a finger or button is on the world; with <see cref="around"/> set, the shot
/// is first swung about that point to within a quarter turn of the player's heading (and drawn in past any wall), so
/// showing it never turns the view round further.
/// </summary>
public class FocusOnSignal : BaseTriggerActivated
{
    /// <summary>The shot switched on for the moment.</summary>
    public SceneObject? shot;
    /// <summary>Seconds the shot stays on.</summary>
    public float duration = 3f;
    /// <summary>Shows the moment only the first time the signal turns true.</summary>
    public bool once = true;
    /// <summary>What the shot looks at; absent: the shot is shown as placed.</summary>
    public SceneNode? around;
    /// <summary>The orbiting rig, whose heading the shot keeps near; absent: the scene's.</summary>
    public CamRotation? rig;
    Routine? showing;
    bool shown;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond || shot == null || !shot.IsAlive || !sceneObject.activeInHierarchy || (once && shown)) return;
        shown = true;
        StopRoutine(showing);
        showing = StartRoutine(Show());
    }

    IEnumerator Show()
    {
        rig ??= SceneObject.FindObjectOfType<CamRotation>();
        while (rig != null && rig.IsAlive && !rig.HandsOff) yield return null;
        if (shot == null || !shot.IsAlive) yield break;
        if (around != null && rig != null && rig.IsAlive) Swing(shot.node, around.position, rig);
        shot.SetActive(true);
        yield return Wait.Seconds(duration);
        if (shot.IsAlive) shot.SetActive(false);
    }

    /// <summary>
    /// Swings a shot about the point it looks at until its heading is within <see cref="CameraTurn.MaxTurn"/> of the
    /// rig's, then draws it in along its line to the point past anything solid.
    /// </summary>
    public static void Swing(SceneNode shot, Vector3 at, CamRotation rig)
    {
        float heading = rig.node.eulerAngles.Y;
        float own = CameraTurn.HeadingTo(shot.position, at);
        float by = CameraTurn.LimitedTurn(heading, own) - Mathf.DeltaAngle(heading, own);
        if (MathF.Abs(by) > 1e-3f)
        {
            Quaternion q = Rotations.Euler(0f, by, 0f);
            shot.position = at + Vector3.Transform(shot.position - at, q);
            shot.rotation = q * shot.rotation;
        }
        Vector3 d = shot.position - at;
        float len = d.Length();
        if (len > 1e-3f) shot.position = at + d * (rig.ClearDistance(at, d, len) / len);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // A moment cut short (the island left) does not leave its shot on.
        if (showing != null && !showing.isDone && shot != null && shot.IsAlive) shot.SetActive(false);
    }
}
