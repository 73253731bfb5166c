/*
 * Prepares the main atoms for the dispatch, which reads boxes and never looks them up from
 * destinations. OnValidate walks the actions once and switches on the main atom's type; BoxesOf
 * resolves the destinations of the two box-moving types. Alternatives are not examined, so their
 * boxes stay as they were set. Bad entries are only logged and stay in the script.
 */
namespace Skerry.Game;

public partial class IslandSection
{
    /// <summary>
    /// Normalises the designer's script: the cursors start afresh, the box lists of box actions are derived from their
    /// destinations (a box node, or a node whose first child is one) and stored with the scene, and unusable entries are
    /// reported.
    /// </summary>
    protected override void OnValidate()
    {
        // NextAction increments before it plays, so -1 makes action 0 the first.
        currentAction = -1;
        currentAlternative = -1;
        actions ??= Array.Empty<AiAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            // A null slot gets its own AiAction, so the boxes written below never land in the
            // shared s_empty that Act returns for null.
            AiAction a = actions[i] ??= new AiAction();
            switch (a.mainAction.type)
            {
                case ActionType.MoveToBox:
                case ActionType.MoveToMultipleBoxes:
                    // Replaces boxes assigned by hand; a null destination array gives an empty
                    // list.
                    a.mainAction.boxes = BoxesOf(a.mainAction.destination, i);
                    break;
                case ActionType.MoveToMultipleConditionals:
                {
                    Conditional?[] pads = a.mainAction.conditionals ?? Array.Empty<Conditional?>();
                    for (int j = 0; j < pads.Length; j++)
                        if (pads[j] == null)
                            Log.Error(string.Format("Conditional {0} of action {1} is not a valid object : ", j, i) + name, this);
                    break;
                }
                case ActionType.None:
                case ActionType.Idle:
                case ActionType.MoveTo:
                case ActionType.PushBoxTo:
                case ActionType.PushMultipleBoxesTo:
                case ActionType.FollowPlayer:
                case ActionType.MoveToNextSection:
                case ActionType.PlayCurve:
                case ActionType.Player_RemoveControl:
                case ActionType.Player_GiveControl:
                case ActionType.LookAt:
                case ActionType.ActivateConditional:
                case ActionType.Player_MoveTo:
                case ActionType.Player_ChangeLookAtTarget:
                case ActionType.ActivateLookAt:
                case ActionType.DeactivateLookAt:
                    break;
                default:
                    Log.Warning(string.Format("Action {0} of type {1} is unimplemented, the Ai will instead will efectively use idle in {2}",
                        i, a.mainAction.type, name), this);
                    break;
            }
        }
    }

    MovingBox?[] BoxesOf(SceneNode?[]? destination, int action)
    {
        int n = destination?.Length ?? 0;
        var boxes = new MovingBox?[n];
        for (int j = 0; j < n; j++)
        {
            SceneNode? d = destination![j];
            if (d != null)
            {
                boxes[j] = d.sceneObject.GetComponent<MovingBox>();
                // The node's own box wins; only its first child is tried after that.
                if (boxes[j] == null && d.childCount > 0) boxes[j] = d.GetChild(0).sceneObject.GetComponent<MovingBox>();
            }
            // The slot stays null to keep boxes[j] paired with destination[j]: three destinations
            // with no box at the second give box, null, box and an error naming destination 1.
            if (boxes[j] == null) Log.Error(string.Format("Destination {0} of action {1} is not a valid box", j, action), this);
        }
        return boxes;
    }
}
