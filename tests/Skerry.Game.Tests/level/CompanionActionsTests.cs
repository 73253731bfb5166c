/*
 * Checks the lookup table that gives each companion action type its description. The tests go
 * through the enum and the table itself and use both lookups, For by action type and Executing by
 * busy state. No scene or world is needed, since the table is reached through static members.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

/// <summary>The table of companion action kinds: complete, one kind per type and per busy state.</summary>
public class CompanionActionsTests
{
    [Fact]
    public void Every_type_of_atom_has_its_kind_and_the_table_is_in_type_order()
    {
        // Goes through the enum and not the table, so a newly added action type without an entry
        // fails here by name.
        foreach (ActionType t in Enum.GetValues<ActionType>())
        {
            CompanionAction? kind = CompanionActions.For(t);
            Assert.True(kind != null, $"{t} has no kind in CompanionActions");
            Assert.Equal(t, kind!.type);
        }
        // Numbers above and below the table's range must give null, not an exception.
        Assert.Null(CompanionActions.For((ActionType)999));
        Assert.Null(CompanionActions.For((ActionType)(-1)));
        ReadOnlySpan<CompanionAction> all = CompanionActions.all;
        // Strictly smaller, so the check rules out two entries of one type as well as a wrong
        // order.
        for (int i = 1; i < all.Length; i++) Assert.True(all[i - 1].type < all[i].type, $"{all[i].type} out of order");
    }

    [Theory]
    // The states a kind works in, and the one the companion only waits in.
    [InlineData(AIStates.Idle, ActionType.Idle, EntityState.Idle)]
    [InlineData(AIStates.Following, ActionType.FollowPlayer, EntityState.Moving)]
    [InlineData(AIStates.MovingTo, ActionType.MoveTo, EntityState.Moving)]
    [InlineData(AIStates.MovingToBox, ActionType.MoveToBox, EntityState.Moving)]
    [InlineData(AIStates.MovingToMultipleBoxes, ActionType.MoveToMultipleBoxes, EntityState.Moving)]
    [InlineData(AIStates.MovingToMultipleConditionals, ActionType.MoveToMultipleConditionals, EntityState.Moving)]
    [InlineData(AIStates.PushingBox, ActionType.PushBoxTo, EntityState.Pushing)]
    [InlineData(AIStates.PushingMultipleBoxes, ActionType.PushMultipleBoxesTo, EntityState.Pushing)]
    [InlineData(AIStates.PlayingCurve, ActionType.PlayCurve, EntityState.Moving)]
    [InlineData(AIStates.LookAt, ActionType.LookAt, EntityState.Idle)]
    [InlineData(AIStates.Hold, ActionType.Hold, EntityState.Idle)]
    [InlineData(AIStates.Angry, ActionType.None, EntityState.Idle)]
    public void Each_busy_state_is_worked_by_one_kind(AIStates state, ActionType kind, EntityState shown)
    {
        CompanionAction? work = CompanionActions.Executing(state);
        // ActionType.None in a row means that no kind works in that state, as with Angry, and the
        // lookup must return null.
        if (kind == ActionType.None) Assert.Null(work);
        else Assert.Equal(kind, work!.type);
        // For a state without a kind, the Idle comes from the fallback on this line and not from
        // the table.
        Assert.Equal(shown, work?.entityState ?? EntityState.Idle);
    }

    [Fact]
    public void Alternatives_carry_out_the_walking_pushing_and_stepping_kinds_only()
    {
        var taken = new List<ActionType>();
        foreach (CompanionAction a in CompanionActions.all)
            if (a.takenByAlternatives) taken.Add(a.type);
        // The list is collected in table order, which the first test holds to enum order. The
        // expected types must be in that order too, and a kind newly marked for alternatives has
        // to be added at its place.
        Assert.Equal(new[]
        {
            ActionType.Idle, ActionType.MoveTo, ActionType.MoveToBox, ActionType.PushBoxTo, ActionType.FollowPlayer,
            ActionType.MoveToNextSection, ActionType.GetNextAction, ActionType.GetPreviousAction,
            ActionType.Player_RemoveControl, ActionType.Player_GiveControl,
        }, taken);
    }
}
