using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Answers a tap (or click) on a spot no path reaches: <see cref="marker"/> (a small red cross) appears on the spot,
/// shakes and fades out, so the player knows the tap was heard and the spot is out of reach; a tap that meets nothing
/// to walk on (the sea, the sky) gets its cross where the screen was touched.
/// </summary>
public class CantGoMarker : Behaviour
{
    /// <summary>The cross, under a screen canvas; shown only while it answers a tap.</summary>
    public RectNode? marker;
    /// <summary>Seconds the cross stays.</summary>
    public float showFor = 0.9f;
    /// <summary>Side to side shake at its start, reference pixels.</summary>
    public float shake = 9f;
    int _seen;
    float _timer = -1f;
    Vector3 _at;
    Vector2 _onScreen;
    bool _missed;
    CamRotation? _rig;
    CanvasGroup? _group;

    /// <summary>True while the cross is shown.</summary>
    public bool showing => _timer >= 0f;

    /// <inheritdoc/>
    protected override void Start()
    {
        _rig = SceneObject.FindObjectOfType<CamRotation>();
        _seen = Player.Instance?.unreachableTaps ?? 0;
        if (marker == null) return;
        _group = marker.sceneObject.GetComponent<CanvasGroup>();
        marker.sceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (marker == null) return;
        Player? p = Player.Instance;
        if (p != null && p.IsAlive && p.unreachableTaps != _seen)
        {
            _seen = p.unreachableTaps;
            _at = p.lastUnreachableTap;
            _onScreen = p.lastUnreachableScreen;
            _missed = p.lastUnreachableMissed;
            _timer = 0f;
            marker.sceneObject.SetActive(true);
        }
        if (_timer < 0f) return;
        _timer += Time.deltaTime;
        Camera? cam = Camera.main;
        // A tap that met nothing has no spot in the world: its cross stays where the screen was touched.
        Vector3 s = _missed ? new Vector3(_onScreen, 1f) : cam != null ? ScreenPin.Project(cam, _at, _rig) : default;
        if (_timer > showFor || cam == null || s.Z <= 0f)
        {
            _timer = -1f;
            marker.sceneObject.SetActive(false);
            return;
        }
        float left = 1f - _timer / showFor;
        float dx = MathF.Sin(_timer * 45f) * shake * marker.lossyScale.X * left;
        marker.position = new Vector3(s.X + dx, s.Y, 0f);
        if (_group != null) _group.alpha = MathF.Min(1f, left * 3f);
    }
}
