namespace Skerry.Game;

/// <summary>
/// The end of a light puzzle: a signal that turns true when its input faces are held by beams, any one of them in
/// <see cref="ConditionType.Or"/> mode, all of them in <see cref="ConditionType.And"/> mode. Each slot has a lamp; the
/// last slot is the receiver's own lamp and never counts as an input.
/// </summary>
public class Receiver : Conditional, IFieldCheck
{
    ReiceverObj?[] receivers = new ReiceverObj?[8];
    Transmitter?[] startPoints = Array.Empty<Transmitter?>();
    Material? off = null;
    Material? idle = null;
    Material? on = null;
    bool activated;
    /// <summary>OR: one held input switches the receiver on; AND: every input must be held.</summary>
    public ConditionType conditionType = ConditionType.Or;
    /// <summary>Shake the view whenever an input is taken while the receiver is not yet on.</summary>
    public bool shakeOnNewActivate;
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

    /// <summary>The receiver is fully on.</summary>
    public bool IsActivated => activated;

    /// <inheritdoc/>
    public void CheckFields(List<(string field, string reason)> problems)
    {
        if (startPoints == null) return;
        for (int k = 0; k < startPoints.Length; k++)
            if (startPoints[k] == null) problems.Add(("startPoints", "entry " + k + " is empty; it is skipped"));
    }

    /// <inheritdoc/>
    protected override void OnValidate()
    {
        receivers ??= Array.Empty<ReiceverObj?>();
        startPoints ??= Array.Empty<Transmitter?>();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        for (int i = 0; i < receivers.Length; i++)
        {
            ReiceverObj? slot = receivers[i];
            if (slot == null) continue;
            if (slot.act != null)
            {
                int s = i;
                slot.act.ChangeValue += (t, value) =>
                {
                    if (value) Activate(s, t);
                    else Deactivate(s, t);
                };
                Beams.Show(slot.mesh, idle);
            }
            else Beams.Show(slot.mesh, off);
        }
        for (int k = 0; k < startPoints.Length; k++)
        {
            Transmitter? t = startPoints[k];
            if (t != null) t.index = k;
            else Log.Error(EmptyStartPoint, this);
        }
    }

    // An empty emitter slot is skipped, but said again whenever it would have been used: a puzzle missing a beam.
    const string EmptyStartPoint = "Start point not setup on receiver. FAIL";

    void Activate(int index, int usedTransmiter)
    {
        if (!activated && shakeOnNewActivate) Shake();
        ReiceverObj? slot = receivers[index];
        Beams.Show(slot?.mesh, on);
        if (slot?.act != null) slot.act.activated = true;
        Emitter(usedTransmiter)?.FinishPuzzle();
        if (conditionType == ConditionType.And)
            for (int i = 0; i < receivers.Length - 1; i++)
            {
                ActiveReceiver? act = receivers[i]?.act;
                if (act != null && !act.activated) return;
            }
        FullyActivate();
    }

    void FullyActivate()
    {
        if (activated) return;
        activated = true;
        if (receivers.Length > 0) Beams.Show(receivers[^1]?.mesh, on);
        for (int k = 0; k < startPoints.Length; k++)
        {
            if (startPoints[k] is Transmitter t) t.FinishPuzzle();
            else Log.Error(EmptyStartPoint, this);
        }
        if (!condVal) SetConditional(true);
    }

    void Deactivate(int index, int usedTransmiter)
    {
        Log.Info("Deactivating receiver " + index);
        ReiceverObj? slot = receivers[index];
        if (slot?.act != null) slot.act.activated = false;
        Emitter(usedTransmiter)?.CancelFinishPuzzle();
        if (conditionType == ConditionType.Or)
        {
            bool stillOn = false;
            for (int i = 0; i < receivers.Length - 1; i++)
            {
                ActiveReceiver? act = receivers[i]?.act;
                if (act == null || !act.activated) continue;
                Log.Info("Canceled full deactivation, receiver " + i + " is still ON in OR mode");
                stillOn = true;
            }
            if (stillOn)
            {
                // The receiver stays on, but the input let go no longer shows as held.
                Beams.Show(slot?.mesh, idle);
                return;
            }
        }
        for (int i = 0; i < receivers.Length; i++)
        {
            ReiceverObj? s = receivers[i];
            if (s == null) continue;
            Beams.Show(s.mesh, s.act == null ? off : s.act.activated ? on : idle);
        }
        activated = false;
        if (condVal) SetConditional(false);
    }

    Transmitter? Emitter(int k) => k >= 0 && k < startPoints.Length ? startPoints[k] : null;

    void Shake() => ParentShake.StartShake(shakeDuration, maxAmplitude, maxFrequency, useGlobalAnimationCurve ? null : curve);
}
