namespace Skerry.Engine;

/// <summary>A transition of a controller layer: to a state when its conditions hold (and its exit time passed).</summary>
internal sealed class ControllerTransition
{
    /// <summary>Source state index, or -1 for "Any State".</summary>
    public int from;
    public int to;
    public TransitionCondition[] conditions = Array.Empty<TransitionCondition>();
    /// <summary>Cross-fade in seconds; 0 switches at once.</summary>
    public float duration;
    public bool hasExitTime;
    /// <summary>Normalised time of the source state; below 1 it recurs every loop.</summary>
    public float exitTime = 1f;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>Indices of trigger parameters among the conditions, cleared when the transition fires.</summary>
    public int[] triggers = Array.Empty<int>();
}
