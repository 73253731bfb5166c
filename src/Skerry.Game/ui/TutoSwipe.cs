using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A signal that turns true, once, when the watched camera has turned about half a turn about the vertical, and then
/// hides its swipe hint a second later. The turn is added up frame by frame whichever way it goes, so a player who
/// drags one way and then back has turned the camera as much as one who drags one way only.
/// </summary>
public class TutoSwipe : Conditional
{
    /// <summary>Degrees of turn, either way, that count as half a turn.</summary>
    public const float HalfTurn = 170f;
    SceneNode? mainCam = null;
    /// <summary>The swipe hint, hidden a second after the turn.</summary>
    public SceneObject? swipeIcon;
    bool active = true;
    float timer;
    float lastHeading;
    bool hasHeading;
    float turned;

    /// <summary>Degrees turned so far, both ways added up.</summary>
    public float degreesTurned => turned;

    /// <inheritdoc/>
    protected override void Start() => TakeHeading();

    void TakeHeading()
    {
        if (mainCam == null || !mainCam.sceneObject.IsAlive) return;
        lastHeading = Heading(mainCam.rotation);
        hasHeading = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (active)
        {
            if (mainCam == null || !mainCam.sceneObject.IsAlive) return;
            if (!hasHeading)
            {
                TakeHeading();
                return;
            }
            float h = Heading(mainCam.rotation);
            turned += MathF.Abs(Mathf.DeltaAngle(lastHeading, h));
            lastHeading = h;
            if (turned >= HalfTurn)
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

    /// <summary>The heading of the view about the vertical, degrees; from the up vector when looking straight down.</summary>
    static float Heading(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-6f) f = Vector3.Transform(Vector3.UnitY, q);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }
}
