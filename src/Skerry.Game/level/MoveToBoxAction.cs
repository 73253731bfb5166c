/*
 * Check turns the atom's destinations into boxes, Start sends the companion to the first, and Step
 * polls the walk: arrival moves the script on, a refused walk tries an alternative.
 */
namespace Skerry.Game;

/// <summary>Walk to the push position of the first box (the bottom one of its pile).</summary>
public sealed class MoveToBoxAction() : CompanionAction(ActionType.MoveToBox, AIStates.MovingToBox)
{
    /// <inheritdoc/>
    public override bool takenByAlternatives => true;
    /// <inheritdoc/>
    public override bool namesDestination => true;
    /// <inheritdoc/>
    public override EntityState entityState => EntityState.Moving;

    /// <inheritdoc/>
    public override void Check(IslandSection section, ref AiActionAtom atom, int index) => atom.boxes = section.BoxesOf(atom.destination, index);

    /// <inheritdoc/>
    public override bool Start(IslandSection section, PlayerAI? ai, in AiActionAtom p, bool alternative)
    {
        MovingBox? box = p.FirstBox;
        if (ai == null) return false;
        return box == null ? section.Missing(ai, type, "boxes") : ai.MoveToBox(box);
    }

    /// <inheritdoc/>
    public override void Step(PlayerAI ai, IslandSection section, float dt)
    {
        if (ai.IsMoveToBoxCompleted(ai.SelectedBox)) section.GetNextAction();
        else
        {
            // The box comes from the main atom at the cursor, even when an alternative started
            // this walk. It is requested again on each step before arrival; with no box the
            // alternative is tried directly.
            MovingBox? box = section.GetCurrentActionBox();
            if (box != null && ai.MoveToBox(box)) { }
            else section.GetNextAlternativeAction();
        }
    }
}
