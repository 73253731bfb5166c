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
        currentAction = -1;
        currentAlternative = -1;
        actions ??= Array.Empty<AiAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            AiAction a = actions[i] ??= new AiAction();
            CompanionAction? action = CompanionActions.For(a.mainAction.type);
            if (action != null && action.implemented) action.Check(this, ref a.mainAction, i);
            if (action == null || !action.checkedQuietly)
                Log.Warning(string.Format("Action {0} of type {1} is unimplemented, the Ai will instead will efectively use idle in {2}",
                    i, a.mainAction.type, name), this);
        }
    }

    /// <summary>The boxes of a box action: each destination a box node, or a node whose first child is one.</summary>
    internal MovingBox?[] BoxesOf(SceneNode?[]? destination, int action)
    {
        int n = destination?.Length ?? 0;
        var boxes = new MovingBox?[n];
        for (int j = 0; j < n; j++)
        {
            SceneNode? d = destination![j];
            if (d != null)
            {
                boxes[j] = d.sceneObject.GetComponent<MovingBox>();
                if (boxes[j] == null && d.childCount > 0) boxes[j] = d.GetChild(0).sceneObject.GetComponent<MovingBox>();
            }
            if (boxes[j] == null) Log.Error(string.Format("Destination {0} of action {1} is not a valid box", j, action), this);
        }
        return boxes;
    }
}
