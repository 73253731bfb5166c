using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// A light emitter. While on, its beam grows from its start point at <see cref="speed"/> until it meets something; a
/// beam that meets an input face head-on holds it, one that meets a reflector feeds it. Once its receiver reports the
/// path complete the beam shows its "on" look and the path is locked, so it is not re-evaluated while the beam still
/// meets a target.
/// </summary>
public class Transmitter : Behaviour
{
    const float MaxCast = 600f;
    const float OpenLength = 100f;

    /// <summary>Switches the emitter on and off; may be absent.</summary>
    public Conditional? activeConditional = null;
    /// <summary>The emitter is on.</summary>
    public bool activated;
    SceneNode? startPosition = null;
    SceneNode? direction = null;
    LayerMask layerToCollide = default;
    SceneNode? ray = null;
    MeshRenderer? rayRenderer = null;
    Material? off = null;
    Material? on = null;
    /// <summary>The input face this beam holds.</summary>
    public ActiveReceiver? tempReceiver;
    /// <summary>The reflector this beam feeds.</summary>
    public Reflector? tempReflector;
    bool finished;
    bool locked;
    /// <summary>Position in the receiver's start points; -1 (not registered) and the emitter does nothing.</summary>
    public int index = -1;
    float speed = 50f;
    /// <summary>Shake the view when switched on.</summary>
    public bool shakeOnStart;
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
    /// <summary>Plays while the emitter is on.</summary>
    public AudioSource? activatedSound = null;
    float savedPos;
    float lastMaxPos;
    // Completion travels one link a frame, whichever of the emitter and its reflector updates first.
    int _finishedFrame = -1;

    /// <summary>The receiver reports the path complete.</summary>
    public bool IsFinished => finished;
    /// <summary>The completed path is not re-evaluated.</summary>
    public bool IsLocked => locked;
    /// <summary>The current beam length, world units.</summary>
    public float Length => savedPos;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (activeConditional != null) activeConditional.conditionalListeners.Add(UpdateStates);
    }

    void UpdateStates(bool state)
    {
        if (!activated && state)
        {
            if (shakeOnStart) ParentShake.StartShake(shakeDuration, maxAmplitude, maxFrequency, useGlobalAnimationCurve ? null : curve);
            Beams.Play(activatedSound);
        }
        if (!state) Beams.Stop(activatedSound);
        activated = state;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!activated || index == -1)
        {
            Beams.SetLength(ray, 0f);
            savedPos = 0f;
            if (index == -1) return;
            DeactivateIfPossible();
            return;
        }
        if (startPosition == null || direction == null)
        {
            DeactivateIfPossible();
            return;
        }
        Vector3 from = startPosition.position;
        Vector3 dir = direction.forward;
        Beams.Place(ray, from, dir);
        if (!Physics.Raycast(from, dir, out RaycastHit hit, MaxCast, layerToCollide))
        {
            Beams.SetLength(ray, distance(OpenLength));
            DeactivateIfPossible();
            return;
        }
        Beams.SetLength(ray, distance(hit.distance));
        if (hit.collider!.sceneObject.layer == Beams.TargetLayer)
        {
            if (!locked) ActivateIfPossible(hit);
            return;
        }
        DeactivateIfPossible();
    }

    /// <summary>Handles a beam hit on the target layer: takes an input face met head-on, or feeds a reflector.</summary>
    public void ActivateIfPossible(RaycastHit hit)
    {
        if (hit.collider == null) return;
        ActiveReceiver? face = hit.collider.GetComponent<ActiveReceiver>();
        if (face != null && !face.activated)
        {
            if (!Beams.IsHeadOn(hit.normal, BeamDirection)) return;
            if (face != tempReceiver)
            {
                // Whatever the beam held before is let go before it takes another target.
                ReleaseHeld();
                if (!rayFinished())
                {
                    Beams.SetLength(ray, distance(lastMaxPos));
                    return;
                }
                tempReceiver = face;
                if (face.ChangeValue != null) face.ChangeValue(index, true);
                else Log.Warning("Transmitter " + name + " activated with no event linked. This transmitter will not affect anything", this);
            }
            if (finished) locked = true;
            return;
        }
        Reflector? reflector = hit.collider.GetComponent<Reflector>();
        if (reflector == null) return;
        if (reflector != tempReflector)
        {
            ReleaseHeld();
            if (!rayFinished())
            {
                Log.Info("Moving Ray");
                Beams.SetLength(ray, distance(lastMaxPos));
                return;
            }
        }
        tempReflector = reflector;
        reflector.Activate(layerToCollide, index, speed);
        if (finished && Time.frameCount > _finishedFrame)
        {
            reflector.FinishPuzzle();
            locked = true;
        }
        else if (reflector.finished) reflector.CancelFinishPuzzle();
    }

    /// <summary>Releases what the beam holds: the input face, then the reflector.</summary>
    public void DeactivateIfPossible() => ReleaseHeld();

    void ReleaseHeld()
    {
        if (tempReceiver != null)
        {
            ActiveReceiver face = tempReceiver;
            tempReceiver = null;
            face.ChangeValue?.Invoke(index, false);
        }
        if (tempReflector != null)
        {
            Reflector reflector = tempReflector;
            tempReflector = null;
            reflector.Deactivate(index);
        }
    }

    /// <summary>The receiver reports the path complete: the beam shows "on".</summary>
    public void FinishPuzzle()
    {
        Log.Info("Finished Puzzle");
        Beams.Show(rayRenderer, on);
        if (!finished) _finishedFrame = Time.frameCount;
        finished = true;
    }

    /// <summary>The path broke: the beam shows "off", unlocks and grows again from its source.</summary>
    public void CancelFinishPuzzle()
    {
        Log.Info("Cancel Finished Puzzle");
        Beams.Show(rayRenderer, off);
        finished = false;
        locked = false;
        savedPos = 0f;
    }

    Vector3 BeamDirection => direction != null ? direction.forward : Vector3.UnitZ;

    float distance(float maxPos)
    {
        lastMaxPos = maxPos;
        savedPos = Mathf.Clamp(savedPos + speed * Time.deltaTime, 0f, maxPos);
        return savedPos;
    }

    bool rayFinished() => savedPos == lastMaxPos;
}
