using System.Collections;

namespace Skerry.Game;

/// <summary>Fades an interface group in, or out when <see cref="hide"/>, a <see cref="delay"/> after its signal turns true.</summary>
/// <remarks>The fade always runs from the fully opposite alpha; a group already at its target is left alone.</remarks>
public class ConditionalCanvasAlpha : BaseTriggerActivated
{
    /// <summary>The group whose alpha fades.</summary>
    public CanvasGroup? canvasToChange;
    /// <summary>Fade out when true, in when false.</summary>
    public bool hide;
    /// <summary>Seconds the fade lasts; 0 leaves the alpha as it is.</summary>
    public float transitionTime;
    /// <summary>Seconds to wait before fading.</summary>
    public float delay;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        if (canvasToChange == null)
        {
            Log.Warning("ConditionalCanvasAlpha " + name + " has no group to fade", this);
            return;
        }
        if (!sceneObject.activeInHierarchy) return;
        StartRoutine(Fade(canvasToChange));
    }

    IEnumerator Fade(CanvasGroup group)
    {
        float elapsed = 0f;
        while (elapsed < delay)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        elapsed = 0f;
        if (group.alpha == (hide ? 0f : 1f)) yield break;
        while (elapsed < transitionTime)
        {
            elapsed += Time.deltaTime;
            float k = Math.Min(1f, elapsed / transitionTime);
            group.alpha = hide ? 1f - k : k;
            yield return null;
        }
        yield return null;
    }
}
