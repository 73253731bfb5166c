namespace Skerry.Game;

/// <summary>
/// A signal that turns true for good once the player stands within <see cref="radius"/> of it (on the ground plane,
/// at most two units above or below). It lets a script wait for the player at a spot until the puzzles' trigger
/// volumes exist.
/// </summary>
public class PlayerReach : Conditional
{
    /// <summary>How near the player must come, in world units on the ground plane.</summary>
    public float radius = 1.5f;
    Player? _player;

    /// <inheritdoc/>
    protected override void Start()
    {
        _player = Player.Instance;
        if (_player == null) enabled = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (condVal || _player == null || !_player.IsAlive) return;
        var at = _player.node.position;
        var here = node.position;
        if (MathF.Abs(at.Y - here.Y) <= 2f && Utils.GetFlatDist(here, at).Length() < radius) SetConditional(true);
    }
}
