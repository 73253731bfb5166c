namespace Skerry.Engine;

/// <summary>An interface event without an argument (a button's <c>onClick</c>): listeners are added by code.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    /// <summary>Calls every listener in order.</summary>
    public void Invoke()
    {
        ReadOnlySpan<Action> items = BeginInvoke();
        try
        {
            for (int i = 0; i < items.Length; i++)
            {
                try { items[i](); }
                catch (Exception e) { Report(e, items[i], "UiEvent"); }
            }
        }
        finally { EndInvoke(); }
    }
}
