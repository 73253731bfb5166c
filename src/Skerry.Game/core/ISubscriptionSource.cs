namespace Skerry.Game;

/// <summary>A list a <see cref="Subscription"/> can leave.</summary>
public interface ISubscriptionSource
{
    /// <summary>Ends the oldest subscription of the listener; false when it has none.</summary>
    bool Remove(Delegate listener);
}
