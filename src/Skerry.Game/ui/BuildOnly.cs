namespace Skerry.Game;

/// <summary>
/// Keeps the pictures and words of its object and its children only in one build (the touch build, or the mouse
/// build): in the other their graphics are switched off when the object first wakes.
/// </summary>
/// <remarks>
/// It switches graphics off rather than the object, so it works the same when it first wakes under a parent that is
/// being shown (a hint that appears during play), where switching its own object off in the middle of that would not
/// hold.
/// </remarks>
public class BuildOnly : Behaviour
{
    /// <summary>True: kept in the touch build; false: kept in the mouse build.</summary>
    public bool touchBuild;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if ((Application.platform == RuntimePlatform.TouchDevice) == touchBuild) return;
        foreach (Graphic g in GetComponentsInChildren<Graphic>(true)) g.enabled = false;
    }
}
