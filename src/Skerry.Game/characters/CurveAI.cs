using System.Collections;
using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Carries the companion along a Bézier spline with its navigation agent off: it walks straight to the spline's start,
/// follows the spline at its agent's speed and slows to a stop past the end. The signal is false while the companion
/// is on the curve and true once it has played to its end, so the script can wait on it.
/// </summary>
/// <remarks>
/// Each walking phase gives up after a time-out (with a warning) rather than walking on for ever when the start cannot
/// be reached through the mesh or the companion passes the end to one side; the spline phase also ends once its
/// parameter reaches 1.
/// </remarks>
public class CurveAI : Conditional
{
    const float ArrivalDistance = 0.5f;
    const float ArrivalHeight = 1.2f;
    // A phase may take this many times as long as walking its length at the agent's speed, plus the slack.
    const float TimeOutFactor = 3f;
    const float TimeOutSlack = 3f;

    BezierSpline? spline = null;
    PlayerAI? _ai;
    float _timer;
    Vector3 goalDir;

    /// <summary>The spline parameter reached while following it.</summary>
    public float Progress => _timer;
    /// <summary>The spline this plays.</summary>
    public BezierSpline? Spline => spline;

    /// <summary>Starts playing the spline with the companion; the signal turns false until the end is reached.</summary>
    public void StartPlayerFor(PlayerAI player)
    {
        if (spline == null)
        {
            Log.Warning("CurveAI " + name + " has no spline; the companion stays where it is", this);
            return;
        }
        SetConditional(false);
        _ai = player;
        goalDir = Utils.GetFlatDir(player.node.position, spline.GetPoint(0f));
        player.playingCurve = true;
        player.state = AIStates.PlayingCurve;
        StartRoutine(Play(player, spline));
    }

    IEnumerator Play(PlayerAI ai, BezierSpline curve)
    {
        ai.DeactivateAgent();
        float speed = 0f;
        SceneNode body = ai.node;

        // Walk straight to the start.
        Vector3 start = curve.GetPoint(0f);
        float limit = TimeLimit(Utils.GetFlatDist(body.position, start).Length(), ai);
        float elapsed = 0f;
        while (!IsMoveToCompleted(start))
        {
            if (elapsed > limit)
            {
                Log.Warning("CurveAI " + name + ": the companion did not reach the curve's start in " + Seconds(limit) + "; it follows the curve from where it is", this);
                break;
            }
            elapsed += Time.deltaTime;
            speed = Ramp(speed, ai);
            body.position += goalDir * (Time.deltaTime * speed);
            Turn(body, goalDir);
            yield return null;
        }

        // Follow the spline.
        _timer = 0f;
        int segments = Math.Max(1, curve.CurveCount);
        float length = ApproximateLength(curve);
        // Where a control point sits on its anchor the velocity is zero: the step is taken against a floor instead.
        float floor = Math.Max(1e-3f, 0.1f * length / segments);
        Vector3 end = curve.GetPoint(1f);
        limit = TimeLimit(length, ai);
        elapsed = 0f;
        while (Utils.GetFlatDist(body.position, end).Length() > ArrivalDistance && _timer < 1f)
        {
            if (elapsed > limit)
            {
                Log.Warning("CurveAI " + name + ": the companion did not reach the curve's end in " + Seconds(limit) + "; it stops there", this);
                break;
            }
            elapsed += Time.deltaTime;
            speed = Ramp(speed, ai);
            Vector3 dir = curve.GetDirection(_timer);
            body.position += dir * (Time.deltaTime * speed);
            Turn(body, Utils.GetFlatVec3(dir));
            _timer += Time.deltaTime * speed / Math.Max(curve.GetVelocity(_timer).Length(), floor) / segments;
            yield return null;
        }

        // Slow down along the facing and hand the companion back to its agent.
        _timer = 0f;
        while (speed > 0.1f)
        {
            speed = Mathf.Lerp(speed, 0f, Time.deltaTime * 10f);
            body.position += body.forward * (speed * Time.deltaTime);
            yield return null;
        }
        ai.AllowActivateAgent();
        _timer = 0f;
        SetConditional(true);
        ai.playingCurve = false;
        yield return null;
    }

    /// <summary>The companion stands within half a unit of the walkable point nearest <paramref name="t"/>, and near its height.</summary>
    public bool IsMoveToCompleted(Vector3 t)
    {
        PlayerAI? ai = _ai ?? PlayerAI.Instance;
        if (ai == null) return false;
        int mask = ai.myAgent != null ? ai.myAgent.areaMask : NavMesh.AllAreas;
        if (!NavMesh.SamplePosition(t, out NavMeshHit hit, 5f, mask)) return false;
        Vector3 here = ai.node.position;
        if (Math.Abs((double)here.Y - hit.position.Y) > ArrivalHeight) return false;
        return Utils.GetFlatDist(here, hit.position).Length() < ArrivalDistance;
    }

    static float Ramp(float speed, PlayerAI ai)
    {
        float v = ai.myAgent != null ? ai.myAgent.speed : ai.speed;
        return speed >= v - 0.1f ? v : Mathf.Lerp(speed, v, Time.deltaTime * 5f);
    }

    static void Turn(SceneNode body, Vector3 along)
    {
        if (along.LengthSquared() < 1e-10f) return;
        body.rotation = Rotations.Slerp(body.rotation, Rotations.LookRotation(Vector3.Normalize(along)), Time.deltaTime * 6f);
    }

    static float TimeLimit(float distance, PlayerAI ai)
    {
        float v = ai.myAgent != null ? ai.myAgent.speed : ai.speed;
        return TimeOutFactor * distance / Math.Max(v, 0.5f) + TimeOutSlack;
    }

    static float ApproximateLength(BezierSpline curve)
    {
        int steps = 16 * Math.Max(1, curve.CurveCount);
        float length = 0f;
        Vector3 previous = curve.GetPoint(0f);
        for (int i = 1; i <= steps; i++)
        {
            Vector3 p = curve.GetPoint(i / (float)steps);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    static string Seconds(float s) => s.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";
}
