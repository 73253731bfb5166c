namespace Skerry.Game;

/// <summary>
/// The gamepad's words for a text that names the controls: while the pad is the device last used, the text shows
/// <see cref="words"/> (with the pad's glyphs, such as "(A)" or "(L)"), and its own words again once the mouse, the
/// keyboard or a finger is used.
/// </summary>
public class PadWords : Behaviour
{
    /// <summary>What the text says while the pad is in use; empty: the text shows nothing then.</summary>
    public string words = "";
    Text? _text;
    string _own = "";
    bool _pad;

    /// <summary>True while the pad's words are shown.</summary>
    public bool showingPad => _pad;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text == null) Log.Warning("PadWords on " + name + " has no Text to write into", this);
        else _own = _text.text;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Apply();

    /// <inheritdoc/>
    protected override void Update() => Apply();

    void Apply()
    {
        bool pad = Input.lastDevice == InputDevice.Gamepad;
        if (_text == null || pad == _pad) return;
        _pad = pad;
        _text.text = pad ? words : _own;
    }
}
