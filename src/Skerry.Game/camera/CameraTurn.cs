using System.Collections;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Turns the camera rig, when its signal turns true, to face a target from where the rig stands, easing over
/// <see cref="duration"/> seconds: the player's view is brought round to what matters next, whichever way the player
/// had turned it. The player can turn it away again at once.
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

    IEnumerator Turn()
    {
        float from = rig!.eulerAngles.Y;
        float t = 0f;
        while (t < duration && rig.sceneObject.IsAlive && target!.sceneObject.IsAlive)
        {
            t += Time.deltaTime;
            float goal = HeadingTo(rig.position, target.position);
            float yaw = from + Mathf.DeltaAngle(from, goal) * Mathf.SmoothStep(0f, 1f, duration > 0f ? t / duration : 1f);
            rig.rotation = Rotations.Euler(0f, yaw, 0f);
            yield return null;
        }
    }
}
