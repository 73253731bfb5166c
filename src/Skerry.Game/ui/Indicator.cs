namespace Skerry.Game;

/// <summary>
/// Points the off-screen indicator at <see cref="target"/> some seconds after its signal turns true, unless its cancel
/// signal has fired; the cancel signal also takes the indicator off this target.
/// </summary>
/// <remarks>A puzzle's pointer (<see cref="whenStuck"/>) waits, while the player's choice is "when stuck"
/// (<see cref="HintMode"/>), until <see cref="HintMode.StuckDelay"/> seconds of play have gone without the step done;
/// the wait runs faster while the player is farther than <see cref="area"/> from the target.</remarks>
public class Indicator : BaseTriggerActivated
{
    Conditional? cancelConditional = null;
    FollowAround? indicator = null;
    float timeBeforeIndicate = 0f;
    SceneObject? target = null;
    bool count;
    float timer;
    /// <summary>A puzzle's step: the pointer waits for the player to be stuck unless hints show always.</summary>
    public bool whenStuck;
    /// <summary>Radius of the step's area about the target, world units.</summary>
    public float area = 7f;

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
        float delay = timeBeforeIndicate;
        float rate = 1f;
        if (whenStuck && !HintMode.Always)
        {
            delay = MathF.Max(delay, HintMode.StuckDelay);
            if (UiManager.IsInMenu()) rate = 0f;
            else if (Away()) rate = HintMode.AwayRate;
        }
        timer += Time.deltaTime * rate;
        if (timer <= delay) return;
        if (indicator != null) indicator.target = target;
        count = false;
    }

    bool Away()
    {
        Player? p = Player.Instance;
        if (p == null || target == null || !target.IsAlive) return false;
        return Utils.GetFlatDist(p.node.position, target.node.position).Length() > area;
    }
}
