using System.Collections;

namespace Skerry.Game;

/// <summary>
/// Shows a moment to the player when its signal turns true: switches on a shot (an object with a virtual camera of a
/// higher priority than the player's) for <see cref="duration"/> seconds, then off again, so the camera turns to what
/// changed and back.
/// </summary>
public class FocusOnSignal : BaseTriggerActivated
{
    /// <summary>The shot switched on for the moment.</summary>
    public SceneObject? shot;
    /// <summary>Seconds the shot stays on.</summary>
    public float duration = 3f;
    /// <summary>Shows the moment only the first time the signal turns true.</summary>
    public bool once = true;
    Routine? showing;
    bool shown;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond || shot == null || !shot.IsAlive || !sceneObject.activeInHierarchy || (once && shown)) return;
        shown = true;
        StopRoutine(showing);
        showing = StartRoutine(Show());
    }

    IEnumerator Show()
    {
        shot!.SetActive(true);
        yield return Wait.Seconds(duration);
        if (shot.IsAlive) shot.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // A moment cut short (the island left) does not leave its shot on.
        if (showing != null && !showing.isDone && shot != null && shot.IsAlive) shot.SetActive(false);
    }
}
