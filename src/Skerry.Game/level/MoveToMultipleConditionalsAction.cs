/*
 * Start hands the set of pads to the companion, and Step keeps it walking to the selected one,
 * changing the choice when that pad is already pressed. Step itself never asks for the next
 * action, so the script moves on only through another caller, such as a forced jump by SkipTo.
 */
namespace Skerry.Game;

/// <summary>Walk among pressure pads, standing on the ones not yet pressed.</summary>
public sealed class MoveToMultipleConditionalsAction() : CompanionAction(ActionType.MoveToMultipleConditionals, AIStates.MovingToMultipleConditionals)
{
    /// <inheritdoc/>
    public override bool namesDestination => true;
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Moving;

    /// <inheritdoc/>
    public override void Check(IslandSection section, ref AiActionAtom atom, int index)
    {
        Conditional?[] pads = atom.conditionals ?? Array.Empty<Conditional?>();
        // Empty entries are only logged, not removed, so Start can still pass them on.
        for (int j = 0; j < pads.Length; j++)
            if (pads[j] == null)
                Log.Error(string.Format("Conditional {0} of action {1} is not a valid object : ", j, index) + section.name, section);
    }

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        Conditional?[]? pads = p.conditionals;
        if (ai == null) return false;
        if (pads == null || pads.Length == 0) return section.Missing(ai, type, "conditionals");
        return ai.MoveToMultipleConditionals(pads);
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        Conditional? pad = ai.SelectedPad;
        // A pad that is true with the companion 2 or more units away is held without it: at 3
        // units it picks another, at 1.5 it stays with this one.
        if (pad != null && pad.IsTrue() && System.Numerics.Vector3.Distance(ai.node.position, pad.node.position) >= 2f)
        {
            ai.ChangeSelectedConditional();
            return;
        }
        if (ai.IsMoveToConditionalCompleted(pad)) { }
        else if (ai.MoveToMultipleConditional()) { }
        else section.GetNextAlternativeAction();
    }
}
