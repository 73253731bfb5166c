namespace Skerry.Game;

/// <summary>
/// The base of every reaction to a signal: subscribes at creation and hands each new value to
/// <see cref="OnConditionalUpdate"/>. A value set before the subscription is not delivered.
/// </summary>
public class BaseTriggerActivated : Behaviour
{
    Conditional? conditional = null;

    /// <summary>The signal this reaction follows.</summary>
    public Conditional? Source => conditional;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (conditional == null)
        {
            Log.Error("No conditional on Base Trigger Activated object", this);
            return;
        }
        conditional.conditionalListeners.Add(OnConditionalUpdate);
    }

    /// <summary>Called with each new value of the signal, even while this reaction is disabled.</summary>
    protected virtual void OnConditionalUpdate(bool cond) { }
}
