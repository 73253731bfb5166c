namespace Skerry.Game;

/// <summary>
/// A signal that turns true once its source has stayed true for <see cref="holdTime"/> seconds without a break: a
/// moment to let a scene settle (both characters sitting) before what follows it. It listens to the source and counts
/// each frame while the source is true, so a source that was already true when this started counts from then.
/// </summary>
public class SustainedConditional : Conditional
{
    /// <summary>The signal that must hold.</summary>
    public Conditional? source;
    /// <summary>How long the source must stay true, in seconds.</summary>
    public float holdTime = 3f;
    /// <summary>Once true, stays true whatever the source does; otherwise it falls with the source.</summary>
    public bool stayTrue = true;
    float _held;
    [NonSerialized]
    bool _sourceOn;
    [NonSerialized]
    Subscription _listening;

    /// <summary>Seconds the source has been true without a break.</summary>
    public float held => _held;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (source == null || _listening.active) return;
        _sourceOn = source.IsTrue();
        _listening = source.Listen(v => _sourceOn = v);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _listening.Dispose();

    /// <inheritdoc/>
    protected override void Start()
    {
        if (source != null) return;
        Log.Warning("SustainedConditional " + name + " has no source; it never turns true", this);
        enabled = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (source == null || !source.IsAlive) return;
        if (!_listening.active) OnEnable();
        if (!_sourceOn)
        {
            _held = 0f;
            if (!stayTrue) SetConditional(false);
            return;
        }
        _held += Time.deltaTime;
        if (_held >= holdTime) SetConditional(true);
    }
}
