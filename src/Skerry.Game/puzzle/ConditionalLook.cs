namespace Skerry.Game;

/// <summary>When its signal becomes true, makes a head look-at follow a target.</summary>
public class ConditionalLook : BaseTriggerActivated
{
    /// <summary>The head look-at to redirect.</summary>
    public HeadLook? lookToChange = null;
    /// <summary>What it follows from then on.</summary>
    public SceneNode? target = null;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond || lookToChange == null) return;
        lookToChange.momentaryTarget = null;
        lookToChange.followTarget = target;
    }
}
