namespace Skerry.Game;

/// <summary>
/// Points the off-screen indicator at <see cref="target"/> some seconds after its signal turns true, unless its cancel
/// signal has fired; the cancel signal also takes the indicator off this target.
/// </summary>
public class Indicator : BaseTriggerActivated
{
    Conditional? cancelConditional = null;
    FollowAround? indicator = null;
    float timeBeforeIndicate = 0f;
    SceneObject? target = null;
    bool count;
    float timer;

    /// <summary>True while the delay runs.</summary>
    public bool counting => count;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (cancelConditional != null) cancelConditional.conditionalListeners.Add(OnCancel);
    }

    void OnCancel(bool value)
    {
        if (!value) return;
        count = false;
        if (indicator != null && ReferenceEquals(indicator.target, target)) indicator.target = null;
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond || (cancelConditional != null && cancelConditional.IsTrue())) return;
        count = true;
        timer = 0f;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!count) return;
        timer += Time.deltaTime;
        if (timer <= timeBeforeIndicate) return;
        if (indicator != null) indicator.target = target;
        count = false;
    }
}
