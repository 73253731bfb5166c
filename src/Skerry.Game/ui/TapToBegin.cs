namespace Skerry.Game;

/// <summary>
/// A signal that turns true at the first click, touch, Space or Enter once it is armed, and shows its prompt while
/// it waits. It arms after <see cref="delay"/> seconds, or earlier when <see cref="Arm"/> is called (an animation's
/// event), so a press made while the opening still plays is not taken for the start.
/// </summary>
public class TapToBegin : Conditional
{
    /// <summary>Seconds from the first frame until it arms by itself.</summary>
    public float delay = 6f;
    /// <summary>Shown once armed ("Tap to begin").</summary>
    public SceneObject? prompt;
    float _elapsed;
    bool _armed;

    /// <summary>True once it waits for the press.</summary>
    public bool armed => _armed;

    /// <inheritdoc/>
    protected override void Start() => prompt?.SetActive(false);

    /// <summary>Starts waiting for the press now.</summary>
    public void Arm()
    {
        if (_armed) return;
        _armed = true;
        prompt?.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (condVal) return;
        if (!_armed)
        {
            _elapsed += Time.deltaTime;
            if (_elapsed >= delay) Arm();
            return;
        }
        if (!StartPrompt.Pressed()) return;
        prompt?.SetActive(false);
        SetConditional(true);
    }
}
