using System.Numerics;

namespace Skerry.Game;

/// <summary>The fixed camera rig: its pivot only follows the player.</summary>
public class CamNonRotation : Behaviour
{
    /// <summary>The character followed.</summary>
    public Player? player = null;
    /// <summary>Rate per second at which the rig follows the player.</summary>
    public float followLerpSpeed = 3f;
    /// <summary>Offset of the rig from the player's position.</summary>
    public Vector3 cameraAnchor;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (player != null) node.position = player.node.position + cameraAnchor;
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => CamRotation.Follow(node, player, cameraAnchor, followLerpSpeed);
}
