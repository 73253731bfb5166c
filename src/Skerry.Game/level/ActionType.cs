namespace Skerry.Game;

/// <summary>What a scripted atom of the companion's script does; each has its kind in <see cref="CompanionActions"/>.</summary>
public enum ActionType
{
    /// <summary>Nothing: the companion holds.</summary>
    None = 0,
    /// <summary>Wait for the atom's duration.</summary>
    Idle = 1,
    /// <summary>Walk to the first destination.</summary>
    MoveTo = 2,
    /// <summary>Walk to the push position of the first box.</summary>
    MoveToBox = 3,
    /// <summary>Push the selected box to the first destination.</summary>
    PushBoxTo = 4,
    /// <summary>Not implemented: holds.</summary>
    PushBoxToProjection = 5,
    /// <summary>Not implemented: holds.</summary>
    GetAngry = 6,
    /// <summary>Not implemented: holds.</summary>
    RotateBox = 7,
    /// <summary>Not implemented: holds.</summary>
    MoveToClosestBox = 8,
    /// <summary>Walk to the first reachable box of a set.</summary>
    MoveToMultipleBoxes = 9,
    /// <summary>Push the boxes of a set to their destinations, one per destination.</summary>
    PushMultipleBoxesTo = 10,
    /// <summary>Follow the player for the atom's duration (-1: until the next action may start).</summary>
    FollowPlayer = 11,
    /// <summary>Go on with the next section or island at once.</summary>
    MoveToNextSection = 12,
    /// <summary>Not implemented: holds.</summary>
    MoveToPreviousSection = 13,
    /// <summary>Start the next action at once.</summary>
    GetNextAction = 14,
    /// <summary>Replay the previous action.</summary>
    GetPreviousAction = 15,
    /// <summary>Let a spline carry the companion.</summary>
    PlayCurve = 16,
    /// <summary>Take the user's control of the player away for the atom's duration (0 or less: until given back).</summary>
    Player_RemoveControl = 17,
    /// <summary>Give the user's control of the player back.</summary>
    Player_GiveControl = 18,
    /// <summary>Turn towards the first destination for the atom's duration.</summary>
    LookAt = 19,
    /// <summary>Set a signal true.</summary>
    ActivateConditional = 20,
    /// <summary>Walk among pressure pads, standing on the ones not yet pressed.</summary>
    MoveToMultipleConditionals = 21,
    /// <summary>Hold.</summary>
    Hold = 22,
    /// <summary>Send the player to the first destination.</summary>
    Player_MoveTo = 23,
    /// <summary>Make the idle player face the first destination.</summary>
    Player_ChangeLookAtTarget = 24,
    /// <summary>Both characters turn their heads to points of interest.</summary>
    ActivateLookAt = 25,
    /// <summary>Both characters stop turning their heads.</summary>
    DeactivateLookAt = 26,
}
