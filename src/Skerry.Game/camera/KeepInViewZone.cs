using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Where walls stand close around the way (a door's arch), keeps the player in view: while the player is within
/// <see cref="radius"/> of this object (on the ground plane, at most <see cref="height"/> above or below), the
/// orbiting rig pulls its camera in past any wall between it and the player.
/// </summary>
public class KeepInViewZone : Behaviour
{
    /// <summary>The rig to steer; absent: the scene's.</summary>
    public CamRotation? rig;
    /// <summary>Reach of the zone on the ground plane, world units.</summary>
    public float radius = 4f;
    /// <summary>Reach above and below, world units.</summary>
    public float height = 2f;
    bool _inside;

    /// <summary>True while the player is in the zone.</summary>
    public bool inside => _inside;

    /// <inheritdoc/>
    protected override void Start() => rig ??= SceneObject.FindObjectOfType<CamRotation>();

    /// <inheritdoc/>
    protected override void Update()
    {
        Player? p = Player.Instance;
        if (rig == null || p == null || !p.IsAlive) return;
        Vector3 at = p.node.position, here = node.position;
        bool now = MathF.Abs(at.Y - here.Y) <= height && Utils.GetFlatDist(here, at).Length() < radius;
        if (now == _inside) return;
        _inside = now;
        rig.keepPlayerInView = now;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_inside && rig != null && rig.IsAlive) rig.keepPlayerInView = false;
        _inside = false;
    }
}
