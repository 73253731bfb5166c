using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A signal that turns true, once, when the watched camera has turned about half a turn (within 10 degrees of its
/// first heading plus 180 about the vertical), and then hides its swipe hint a second later.
/// </summary>
public class TutoSwipe : Conditional
{
    SceneNode? mainCam = null;
    Quaternion goalRot;
    /// <summary>The swipe hint, hidden a second after the turn.</summary>
    public SceneObject? swipeIcon;
    bool active = true;
    float timer;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (mainCam == null) return;
        Vector3 e = mainCam.eulerAngles;
        goalRot = Rotations.Euler(e.X, e.Y + 180f, e.Z);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (active)
        {
            if (mainCam == null || !mainCam.sceneObject.IsAlive) return;
            if (Angle(mainCam.rotation, goalRot) < 10f)
            {
                SetConditional(true);
                active = false;
                timer = 0f;
            }
            return;
        }
        if (swipeIcon == null || !swipeIcon.IsAlive || !swipeIcon.activeSelf) return;
        timer += Time.deltaTime;
        if (timer > 1f) swipeIcon.SetActive(false);
    }

    static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }
}
