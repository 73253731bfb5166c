using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Sends a beam on: while a source feeds it, its own beam grows from it along <see cref="direction"/> and takes the
/// face or the next reflector it meets, as an emitter's does. Fed no longer, it lets go of what it held on its next
/// frame, so a chain comes apart one link per frame.
/// </summary>
public class Reflector : Behaviour
{
    const float MaxCast = 300f;
    const float OpenLength = 100f;

    bool activated;
    SceneNode? startRayPosition = null;
    SceneNode? startRealPosition = null;
    SceneNode? direction = null;
    SceneNode? ray = null;
    MeshRenderer? rayRenderer = null;
    Material? off = null;
    Material? on = null;
    LayerMask layerToCollide = default;
    ActiveReceiver? tempReceiver;
    Reflector? tempReflector;
    /// <summary>The path through this reflector is complete.</summary>
    public bool finished;
    bool locked;
    int _transIndex = -1;
    /// <summary>Beam growth speed, copied from the feeding source.</summary>
    public float speed;
    /// <summary>Shake the view when first fed.</summary>
    public bool shakeOnActivate;
    /// <summary>Shake length, seconds.</summary>
    public float shakeDuration = 0.5f;
    /// <summary>Peak shake frequency.</summary>
    public float maxFrequency;
    /// <summary>Peak shake amplitude.</summary>
    public float maxAmplitude;
    /// <summary>Use the camera's own envelope rather than <see cref="curve"/>.</summary>
    public bool useGlobalAnimationCurve = true;
    /// <summary>The envelope when <see cref="useGlobalAnimationCurve"/> is false.</summary>
    public AnimationCurve? curve = null;
    /// <summary>Plays while fed; may be absent.</summary>
    public AudioSource? activatedSound = null;
    float savedPos;
    float lastMaxPos;
    // A chain comes apart, and completes, one link a frame, whatever order the links update in.
    int _deactivatedFrame = -1;
    int _finishedFrame = -1;

    /// <summary>A source feeds this reflector.</summary>
    public bool IsActivated => activated;
    /// <summary>The completed path is not re-evaluated.</summary>
    public bool IsLocked => locked;
    /// <summary>The current outgoing beam length, world units.</summary>
    public float Length => savedPos;
    /// <summary>The input face the outgoing beam holds.</summary>
    public ActiveReceiver? HeldFace => tempReceiver;
    /// <summary>The reflector the outgoing beam feeds.</summary>
    public Reflector? HeldReflector => tempReflector;

    /// <summary>A source feeds this reflector (called every frame it does, until its path locks).</summary>
    public void Activate(LayerMask layer, int transIndex, float speed)
    {
        Log.Info("Reflector activated");
        _transIndex = transIndex;
        layerToCollide = layer;
        this.speed = speed;
        if (!activated)
        {
            if (shakeOnActivate) ParentShake.StartShake(shakeDuration, maxAmplitude, maxFrequency, useGlobalAnimationCurve ? null : curve);
            Beams.Play(activatedSound);
        }
        activated = true;
    }

    /// <summary>The source stopped feeding it: the beam goes out now, what it holds is let go on the next frame.</summary>
    public void Deactivate(int transIndex)
    {
        _transIndex = transIndex;
        if (activated) _deactivatedFrame = Time.frameCount;
        activated = false;
        Beams.SetLength(ray, 0f);
        savedPos = 0f;
        Beams.Stop(activatedSound);
    }

    /// <summary>The path through this reflector is complete: its beam shows "on".</summary>
    public void FinishPuzzle()
    {
        Beams.Show(rayRenderer, on);
        if (!finished) _finishedFrame = Time.frameCount;
        finished = true;
    }

    /// <summary>The path broke: its beam shows "off" and unlocks.</summary>
    public void CancelFinishPuzzle()
    {
        Beams.Show(rayRenderer, off);
        finished = false;
        locked = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!activated || _transIndex == -1 || startRealPosition == null || direction == null)
        {
            if (Time.frameCount == _deactivatedFrame) return;
            ReleaseFace();
            ReleaseReflector();
            return;
        }
        Vector3 dir = direction.forward;
        Beams.Place(ray, startRayPosition != null ? startRayPosition.position : startRealPosition.position, dir);
        if (!Physics.Raycast(startRealPosition.position, dir, out RaycastHit hit, MaxCast, layerToCollide))
        {
            ReleaseFace();
            ReleaseReflector();
            Beams.SetLength(ray, distance(OpenLength));
            return;
        }
        Beams.SetLength(ray, distance(hit.distance + startRealPosition.localPosition.Z));
        ActiveReceiver? face = hit.collider!.GetComponent<ActiveReceiver>();
        Reflector? next = hit.collider.GetComponent<Reflector>();
        if (tempReceiver != null && face == null) ReleaseFace();
        if (tempReflector != null && next == null) ReleaseReflector();
        if (hit.collider.sceneObject.layer != Beams.TargetLayer)
        {
            ReleaseFace();
            ReleaseReflector();
            return;
        }
        if (locked) return;

        if (face != null && !face.activated && Beams.IsHeadOn(hit.normal, dir))
        {
            Log.Info("Hit, + " + Beams.HitAngle(hit.normal, dir).ToString(System.Globalization.CultureInfo.InvariantCulture) + ", can hit = True");
            if (face != tempReceiver)
            {
                // Whatever the beam held before is let go before it takes another target.
                ReleaseFace();
                ReleaseReflector();
                if (!rayFinished())
                {
                    Beams.SetLength(ray, distance(lastMaxPos));
                    return;
                }
                tempReceiver = face;
                face.ChangeValue?.Invoke(_transIndex, true);
            }
            if (finished) locked = true;
        }
        if (next == null) return;
        if (next != tempReflector)
        {
            ReleaseFace();
            ReleaseReflector();
            if (!rayFinished())
            {
                Beams.SetLength(ray, distance(lastMaxPos));
                return;
            }
        }
        tempReflector = next;
        next.Activate(layerToCollide, _transIndex, speed);
        if (finished && Time.frameCount > _finishedFrame)
        {
            next.FinishPuzzle();
            locked = true;
        }
        else if (next.finished) next.CancelFinishPuzzle();
    }

    void ReleaseFace()
    {
        if (tempReceiver == null) return;
        ActiveReceiver face = tempReceiver;
        tempReceiver = null;
        face.ChangeValue?.Invoke(_transIndex, false);
    }

    void ReleaseReflector()
    {
        if (tempReflector == null) return;
        Reflector r = tempReflector;
        tempReflector = null;
        r.Deactivate(_transIndex);
    }

    float distance(float maxPos)
    {
        lastMaxPos = maxPos;
        savedPos = Mathf.Clamp(savedPos + speed * Time.deltaTime, 0f, maxPos);
        return savedPos;
    }

    bool rayFinished() => savedPos == lastMaxPos;
}
