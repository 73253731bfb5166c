namespace Skerry.Game;

/// <summary>One scripted atom of the companion's script: what to do and with which targets. Copied by value.</summary>
public struct AiActionAtom
{
    /// <summary>What the atom does.</summary>
    public ActionType type;
    /// <summary>Seconds, for the timed types; -1 has a special meaning for the companion's timed states.</summary>
    public float duration;
    /// <summary>The action may start only while this is absent or true.</summary>
    public Conditional? condition;
    /// <summary>With a <see cref="condition"/>: a change of it makes the section jump forward to this action.</summary>
    public bool forceOnCondition;
    /// <summary>Target points; one per box for the multiple-box types.</summary>
    public SceneNode?[]? destination;
    /// <summary>Boxes to reach or push; filled from <see cref="destination"/> for the box types when the scene is edited.</summary>
    public MovingBox?[]? boxes;
    /// <summary>Pads to walk among.</summary>
    public Conditional?[]? conditionals;
    /// <summary>The spline player that carries the companion for <see cref="ActionType.PlayCurve"/>.</summary>
    public CurveAI? curve;
    /// <summary>Signal set true by <see cref="ActionType.ActivateConditional"/>.</summary>
    public Conditional? activateCondition;

    /// <summary>An atom of a type and a duration, with no targets.</summary>
    public AiActionAtom(ActionType type, float duration)
    {
        this.type = type;
        this.duration = duration;
        condition = null;
        forceOnCondition = false;
        destination = null;
        boxes = null;
        conditionals = null;
        curve = null;
        activateCondition = null;
    }

    /// <summary>True for every type but <see cref="ActionType.None"/>.</summary>
    public static implicit operator bool(AiActionAtom atom) => atom.type != ActionType.None;

    /// <summary>The first destination, or null.</summary>
    public readonly SceneNode? FirstDestination => Alive(destination);

    /// <summary>The first box, or null.</summary>
    public readonly MovingBox? FirstBox => Alive(boxes);

    static T? Alive<T>(T?[]? list) where T : class
    {
        if (list == null || list.Length == 0) return null;
        T? first = list[0];
        return first switch
        {
            null => null,
            SceneNode n when !n.sceneObject.IsAlive => null,
            Component c when !c.IsAlive => null,
            _ => first,
        };
    }
}
