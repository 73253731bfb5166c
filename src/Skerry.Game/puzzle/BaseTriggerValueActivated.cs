namespace Skerry.Game;

/// <summary>
/// The base of reactions to the colliders a <see cref="SimpleTrigger"/> in
/// <see cref="SendThroughMode.ComplexAction"/> finds: subscribes on the first frame and hands the detector to
/// <see cref="OnConditionalUpdate"/> each time its result slots change.
/// </summary>
public class BaseTriggerValueActivated : Behaviour
{
    /// <summary>The detector this reaction follows.</summary>
    public SimpleTrigger? conditional = null;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (conditional == null)
        {
            Log.Error("No Simple trigger on Base Trigger Activated object", this);
            return;
        }
        conditional.OnValueChange.Add(OnConditionalUpdate);
    }

    /// <summary>Called with the detector after its result slots changed: <c>data</c> now, <c>old</c> before.</summary>
    protected virtual void OnConditionalUpdate(SimpleTrigger cond) { }
}
