using System.Collections;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Turns the camera rig, when its signal turns true, to face a target from where the rig stands, easing over
/// <see cref="duration"/> seconds: the player's view is brought round toward what matters next, by a quarter turn at
/// most. It waits while a finger or button is on the world (and half a second after), and gives way to a press that
/// comes during the turn: the player's hand always has the view.
/// </summary>
public class CameraTurn : BaseTriggerActivated
{
    /// <summary>The orbiting rig (its forward is the view's heading).</summary>
    public SceneNode? rig;
    /// <summary>What the view is turned to.</summary>
    public SceneNode? target;
    /// <summary>Seconds the turn takes.</summary>
    public float duration = 1.2f;
    /// <summary>Turns only the first time the signal turns true.</summary>
    public bool once = true;
    /// <summary>The largest turn the game makes on its own, degrees.</summary>
    public const float MaxTurn = 90f;
    bool turned;
    Routine? turning;

    /// <summary>The heading in degrees about the vertical from one point towards another on the ground plane.</summary>
    public static float HeadingTo(Vector3 from, Vector3 to)
    {
        Vector3 d = Utils.GetFlatDist(from, to);
        return MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond || rig == null || target == null || !sceneObject.activeInHierarchy || (once && turned)) return;
        turned = true;
        StopRoutine(turning);
        turning = StartRoutine(Turn());
    }

    /// <summary>The turn from one heading toward another, limited to <see cref="MaxTurn"/> either way.</summary>
    public static float LimitedTurn(float from, float goal) => Mathf.Clamp(Mathf.DeltaAngle(from, goal), -MaxTurn, MaxTurn);

    IEnumerator Turn()
    {
        CamRotation? hands = rig!.sceneObject.GetComponent<CamRotation>();
        while (hands != null && !hands.HandsOff && rig.sceneObject.IsAlive) yield return null;
        float from = rig.eulerAngles.Y;
        float t = 0f;
        while (t < duration && rig.sceneObject.IsAlive && target!.sceneObject.IsAlive)
        {
            if (hands != null && !hands.HandsOff) yield break;
            t += Time.deltaTime;
            float goal = HeadingTo(rig.position, target.position);
            float yaw = from + LimitedTurn(from, goal) * Mathf.SmoothStep(0f, 1f, duration > 0f ? t / duration : 1f);
            rig.rotation = Rotations.Euler(0f, yaw, 0f);
            yield return null;
        }
    }
}
