/*
 * Check fills the atom's boxes from its destinations and Start hands over the whole set; Step then
 * follows the box the companion has selected, and changes it when the player holds that one.
 */
namespace Skerry.Game;

/// <summary>Walk to the push position of the first reachable box of a set that the player does not hold.</summary>
public sealed class MoveToMultipleBoxesAction() : CompanionAction(ActionType.MoveToMultipleBoxes, AIStates.MovingToMultipleBoxes)
{
    /// <inheritdoc/>
    public override bool namesDestination => true;
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Moving;

    /// <inheritdoc/>
    public override void Check(IslandSection section, ref AiActionAtom atom, int index) => atom.boxes = section.BoxesOf(atom.destination, index);

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        MovingBox?[]? boxes = p.boxes;
        if (ai == null) return false;
        return boxes == null || boxes.Length == 0 ? section.Missing(ai, type, "boxes") : ai.MoveToMultipleBox(boxes);
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        MovingBox? sel = ai.SelectedBox;
        // The null test comes first because PlayerBox() may be null too, and two nulls would count
        // as the same box. A box the player holds is never walked to: another is selected, or
        // failing that an alternative is tried.
        if (sel == null || !ReferenceEquals(sel, PlayerAI.PlayerBox()))
        {
            if (ai.IsMoveToBoxCompleted(sel)) section.GetNextAction();
            else if (ai.MoveToMultipleBox(sel)) { }
            else section.GetNextAlternativeAction();
        }
        else if (ai.ChangeSelectedBox()) { }
        else section.GetNextAlternativeAction();
    }
}
