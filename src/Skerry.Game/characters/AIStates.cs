namespace Skerry.Game;

/// <summary>What the companion is doing; each state's per-frame work and exit are its action kind's (<see cref="CompanionActions"/>).</summary>
public enum AIStates
{
    /// <summary>Wait a time, then the next action.</summary>
    Idle = 0,
    /// <summary>Follow the player.</summary>
    Following = 1,
    /// <summary>Walk to the current action's first destination.</summary>
    MovingTo = 2,
    /// <summary>Walk to the push position of one box.</summary>
    MovingToBox = 3,
    /// <summary>Walk to the push position of the selected box of a set.</summary>
    MovingToMultipleBoxes = 4,
    /// <summary>Walk among pressure pads.</summary>
    MovingToMultipleConditionals = 5,
    /// <summary>Push one box to the first destination.</summary>
    PushingBox = 6,
    /// <summary>Push the selected box of a set to its destination.</summary>
    PushingMultipleBoxes = 7,
    /// <summary>No per-frame work.</summary>
    Angry = 8,
    /// <summary>A spline moves the companion.</summary>
    PlayingCurve = 9,
    /// <summary>Keep turning towards a node.</summary>
    LookAt = 10,
    /// <summary>Wait a frame, then dispatch the current action again every frame.</summary>
    Hold = 11,
}
