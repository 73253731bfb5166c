using System.Collections;
using System.Numerics;

namespace Skerry.Game;

public partial class MovingBox
{
    const float FadeTime = 0.9f;

    bool CanRotate => state == BoxState.Idle || state == BoxState.Pushing || state == BoxState.Falling;

    /// <summary>
    /// Turns the push axis by <paramref name="angle"/> degrees about the vertical: the box darkens while the axis swings
    /// round over 0.9 seconds, and brightens again. Nothing happens while the box is armed to fall, held, switched off or carried.
    /// </summary>
    /// <remarks>Does not look at <see cref="isRotating"/>: two rotations started together run side by side.</remarks>
    public void Rotate(float angle)
    {
        if (state == BoxState.ReadyToFall || state == BoxState.Hold || state == BoxState.Disabled || state == BoxState.OnElevator) return;
        if (rotative == null) return;
        RotateFX?.SetActive(false);
        Quaternion final = Rotations.Euler(rotative.node.eulerAngles + new Vector3(0f, angle, 0f));
        Material? shared = ms?.sharedMaterial;
        Material? own = ms?.material;
        // A box that turns stands still: nobody may push it until the turn is over.
        StopSlide();
        // The trim reads its offset from the push axis before the axis starts to swing.
        if (smoothRotateObj != null) StartRoutine(SlowRotateObj(final));
        StartRoutine(SlowRotate(final, shared, own, movingMatOn));
        Player? player = Player.Instance;
        if (player != null && player.eState == EntityState.Pushing)
        {
            player.eState = EntityState.Idle;
            player.UpdatePushingPosition();
        }
    }

    /// <summary>Rotates by <see cref="defaultRotationAngle"/> when <paramref name="b"/> is true.</summary>
    public void Rotate(bool b)
    {
        if (b) Rotate(defaultRotationAngle);
    }

    IEnumerator SlowRotate(Quaternion final, Material? lastSharedMat, Material? activeMaterial, bool pushedLook)
    {
        isRotating = true;
        if (ms != null) ms.sharedMaterial = activeMaterial;
        Color emission = activeMaterial != null ? activeMaterial.GetColor(EmissionColor) : Color.black;
        // The push axis (and the pushing face on it, and the push preview along it) swings round while the box darkens,
        // so that a player sees the turn happen rather than a jump.
        Quaternion from = rotative!.node.rotation;
        float t = 0f;
        while (t < FadeTime && CanRotate)
        {
            t += Time.deltaTime;
            activeMaterial?.SetColor(EmissionColor, Color.Lerp(emission, Color.black, t));
            float k = Mathf.Clamp01(t / FadeTime);
            rotative.node.rotation = Quaternion.Slerp(from, final, k * k * (3f - 2f * k));
            yield return null;
        }
        activeMaterial?.SetColor(EmissionColor, Color.black);
        rotative!.node.rotation = final;

        t = 0f;
        bool fxShown = false;
        while (t < FadeTime && CanRotate)
        {
            if (t > 0.3f && !fxShown)
            {
                RotateFX?.SetActive(true);
                fxShown = true;
            }
            t += Time.deltaTime;
            activeMaterial?.SetColor(EmissionColor, Color.Lerp(Color.black, emission, t));
            yield return null;
        }
        activeMaterial?.SetColor(EmissionColor, emission);
        // The look may have changed during the turn: a pusher let go (idle), or a push began (the pusher's).
        if (ms != null) ms.sharedMaterial = movingMatOn || pushedLook ? activeMat : lastSharedMat;
        isRotating = false;
        yield return null;
    }

    IEnumerator SlowRotateObj(Quaternion final)
    {
        SceneNode smooth = smoothRotateObj!;
        Quaternion variation = Rotations.Euler(smooth.eulerAngles - rotative!.node.eulerAngles);
        Quaternion target = final * variation;
        while (Rotations.Angle(smooth.rotation, target) > 1f && CanRotate)
        {
            smooth.rotation = Rotations.RotateTowards(smooth.rotation, target, rotSpeed * Time.deltaTime);
            yield return null;
        }
        smooth.rotation = target;
        yield return null;
    }

    /// <summary>The heading of the push axis: the turning part's angle about the vertical, 0 to 360, rounded half to even.</summary>
    public float GetRotation()
    {
        if (rotative == null) return 0f;
        // Read-back Euler angles carry float noise (90.5 can read 90.500008): settle it before rounding the half.
        float y = MathF.Round(rotative.node.eulerAngles.Y, 3);
        return MathF.Round(y, MidpointRounding.ToEven);
    }
}
