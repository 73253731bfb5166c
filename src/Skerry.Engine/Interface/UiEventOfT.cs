namespace Skerry.Engine;

/// <summary>An interface event with one argument (a slider's <c>onValueChanged</c>): listeners are added by code.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    /// <summary>Calls every listener in order with the argument.</summary>
    public void Invoke(T arg)
    {
        ReadOnlySpan<Action<T>> items = BeginInvoke();
        try
        {
            for (int i = 0; i < items.Length; i++)
            {
                try { items[i](arg); }
                catch (Exception e) { Report(e, items[i], "UiEvent"); }
            }
        }
        finally { EndInvoke(); }
    }
}
