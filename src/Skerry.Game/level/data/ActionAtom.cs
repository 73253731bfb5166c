namespace Skerry.Game;

/// <summary>A companion atom authored as data on its own (see <see cref="AIAction"/>). The section does not read it.</summary>
public class ActionAtom
{
    /// <summary>What the atom does.</summary>
    public ActionType type;
    /// <summary>Its target point.</summary>
    public SceneNode? destination;
    /// <summary>Its time parameter.</summary>
    public float duration = -1f;
}
