using System.Collections;

namespace Skerry.Game;

/// <summary>
/// A floor pad that turns its boxes by <see cref="rotation"/> degrees each time a character steps onto it, and shows
/// with a ring of arrows (one per 45 degrees of heading) where the first box faces now and where it will face after
/// the next press. It can be pressed again only once its boxes have finished turning and nobody stands on it.
/// </summary>
public class BoxRotationTrigger : BaseTrigger
{
    /// <summary>The boxes turned by this pad; the first is the one the arrows follow.</summary>
    public MovingBox?[] boxes = Array.Empty<MovingBox?>();
    /// <summary>Degrees added to each box's heading per press, about the vertical.</summary>
    public int rotation = 90;
    /// <summary>The arrows, one per 45-degree step of heading, index 0 for heading 0.</summary>
    public MeshRenderer?[] arrows = Array.Empty<MeshRenderer?>();
    /// <summary>The look of the arrows that are neither the current nor the next heading.</summary>
    public Material? offMat = null;
    readonly int[] indexOfRot = new int[2];
    int currentRotation;
    readonly List<Collider> colls = new();
    static readonly List<BoxRotationTrigger> live = new();

    /// <summary>The pads enabled now: walks to a box keep off them (<see cref="PadDetour"/>).</summary>
    public static IReadOnlyList<BoxRotationTrigger> Live => live;

    /// <summary>[0]: the arrow of the current heading; [1]: the arrow of the heading after one press.</summary>
    public ReadOnlySpan<int> IndexOfRot => indexOfRot;

    /// <summary>The characters standing on the pad.</summary>
    public int CharactersOn => colls.Count;

    /// <inheritdoc/>
    protected override void OnValidate() => UpdateArrows();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        SelfOnEnable();
        MovingBox? first = boxes.Length > 0 ? boxes[0] : null;
        if (first != null) currentRotation = (int)first.GetRotation();
        else
        {
            Log.Warning("Deactivated Box Rotation Trigger \"" + name + "\" because boxes.length == 0 or boxes[0] == null", this);
            sceneObject.SetActive(false);
        }
        if (first != null && !live.Contains(this)) live.Add(this);
        UpdateArrows();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => live.Remove(this);

    /// <inheritdoc/>
    protected override void Update()
    {
        MovingBox? first = boxes.Length > 0 ? boxes[0] : null;
        if (first == null) return;
        int now = (int)first.GetRotation();
        if (now == currentRotation) return;
        currentRotation = now;
        UpdateArrows();
    }

    /// <summary>Recomputes which arrows show the current and the next heading, and gives every arrow its look.</summary>
    public void UpdateArrows()
    {
        int n = arrows.Length;
        // The heading after a negative turn lies below zero: wrap it onto the ring rather than light no arrow.
        indexOfRot[0] = Wrap(ParseRotationValue(currentRotation), n);
        indexOfRot[1] = Wrap(indexOfRot[0] + ParseRotationValue(rotation), n);
        for (int i = 0; i < n; i++)
        {
            MeshRenderer? arrow = arrows[i];
            if (arrow == null) continue;
            if (i == indexOfRot[0]) arrow.sharedMaterial = deactivatedMat;
            else if (i == indexOfRot[1]) arrow.sharedMaterial = activatedMat;
            else arrow.sharedMaterial = offMat;
        }
    }

    static int Wrap(int i, int n) => n == 0 ? i : ((i % n) + n) % n;

    static int ParseRotationValue(int degrees) => degrees / 45;

    bool AnyRotating()
    {
        for (int i = 0; i < boxes.Length; i++)
            if (boxes[i] is { isRotating: true }) return true;
        return false;
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player") return;
        colls.Add(other);
        if (activated) return;
        if (activatedMat != null && _mr != null) _mr.sharedMaterial = deactivatedMat;
        activated = true;
        CallAction(true);
        if (AnyRotating()) return;
        for (int i = 0; i < boxes.Length; i++) boxes[i]?.Rotate(rotation);
        Update();
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.tag != "Player" || !deactivable) return;
        colls.Remove(other);
        if (colls.Count == 0) StartRoutine(Deactivate());
    }

    /// <summary>Switches the pad off once its boxes have finished turning, if nobody has stepped on it meanwhile.</summary>
    public IEnumerator Deactivate()
    {
        bool turning;
        do
        {
            turning = AnyRotating();
            yield return null;
        } while (turning);
        if (colls.Count == 0)
        {
            if (activatedMat != null && _mr != null) _mr.sharedMaterial = activatedMat;
            activated = false;
            CallAction(false);
        }
        yield return null;
    }
}
