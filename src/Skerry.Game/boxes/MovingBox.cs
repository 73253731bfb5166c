namespace Skerry.Game;

/// <summary>The pushable box.</summary>
public class MovingBox : Conditional
{
    /// <summary>Current state.</summary>
    public BoxState state = BoxState.Idle;
}
