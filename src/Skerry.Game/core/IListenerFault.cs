namespace Skerry.Game;

/// <summary>What a <see cref="ListenerList{T}"/> does with a listener that threw.</summary>
public interface IListenerFault
{
    /// <summary>Called with what a listener threw; the other listeners are still called.</summary>
    void Report(Exception e, Delegate listener);
}
