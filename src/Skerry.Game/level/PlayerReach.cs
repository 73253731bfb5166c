namespace Skerry.Game;

/// <summary>
/// A signal that turns true for good once the player stands within <see cref="radius"/> of it (on the ground plane,
/// at most two units above or below). It lets a script wait for the player at a spot until the puzzles' trigger
/// volumes exist. With <see cref="whileInside"/> it follows the player instead: true while within, false once out,
/// so that each arrival (an island's mood and music when the player comes back to it) turns it true again.
/// </summary>
public class PlayerReach : Conditional
{
    /// <summary>How near the player must come, in world units on the ground plane.</summary>
    public float radius = 1.5f;
    /// <summary>True only while the player is within; false (the default) keeps it true for good once reached.</summary>
    public bool whileInside;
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
        if ((condVal && !whileInside) || _player == null || !_player.IsAlive) return;
        var at = _player.node.position;
        var here = node.position;
        bool inside = MathF.Abs(at.Y - here.Y) <= 2f && Utils.GetFlatDist(here, at).Length() < radius;
        if (inside != condVal) SetConditional(inside);
    }
}
