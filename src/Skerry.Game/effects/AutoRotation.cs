namespace Skerry.Game;

/// <summary>Turns its object about its own up axis, <see cref="yAngleSpeed"/> degrees a second (the title's island).</summary>
public class AutoRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float yAngleSpeed = 60f;

    /// <inheritdoc/>
    protected override void Update() => node.Rotate(new System.Numerics.Vector3(0f, yAngleSpeed * Time.deltaTime, 0f), Space.Self);
}
