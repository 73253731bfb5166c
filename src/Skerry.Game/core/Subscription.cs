namespace Skerry.Game;

/// <summary>
/// One listener's place in a <see cref="ListenerList{T}"/>; <see cref="Dispose"/> ends it (once; the default value
/// ends nothing).
/// </summary>
public struct Subscription : IDisposable
{
    ISubscriptionSource? _source;
    Delegate? _listener;

    internal Subscription(ISubscriptionSource source, Delegate listener)
    {
        _source = source;
        _listener = listener;
    }

    /// <summary>True until the subscription is ended.</summary>
    public readonly bool active => _source != null;

    /// <summary>Ends the subscription; the listener is called no more.</summary>
    public void Dispose()
    {
        ISubscriptionSource? source = _source;
        Delegate? listener = _listener;
        _source = null;
        _listener = null;
        if (source != null && listener != null) source.Remove(listener);
    }
}
