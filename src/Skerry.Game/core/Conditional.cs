namespace Skerry.Game;

/// <summary>
/// The boolean signal every puzzle element raises and every reaction listens to. Listeners run synchronously, and only
/// when the value changes.
/// </summary>
public class Conditional : Behaviour
{
    /// <summary>The current value; written only by <see cref="SetConditional"/>.</summary>
    protected bool condVal;

    /// <summary>Called with the new value after every change, in subscription order.</summary>
    public readonly ListenerList<bool> conditionalListeners = new();

    /// <summary>Called with this signal after every change, after <see cref="conditionalListeners"/>.</summary>
    public readonly ListenerList<Conditional> conditionalListenersConditional = new();

    /// <summary>When true, a change plays the sounds below.</summary>
    public bool useSoundSystem;

    /// <summary>Played on every change.</summary>
    public AudioSource? onConditionalValueChanged;

    /// <summary>Played when the value becomes true.</summary>
    public AudioSource? onConditionalValueTrue;

    /// <summary>Played when the value becomes false.</summary>
    public AudioSource? onConditionalValueFalse;

    /// <summary>Sets the value; nothing at all happens when it equals the current one.</summary>
    public void SetConditional(bool c)
    {
        if (c == condVal) return;
        if (useSoundSystem)
        {
            Play(onConditionalValueChanged);
            Play(c ? onConditionalValueTrue : onConditionalValueFalse);
        }
        condVal = c;

        // Each listener runs on its own: one that throws must not keep the others from hearing a change that is
        // already stored (setting the value again would do nothing).
        var fault = new ListenerFault(this);
        conditionalListeners.Invoke(c, ref fault);
        conditionalListenersConditional.Invoke(this, ref fault);
    }

    /// <summary>
    /// Listens to the value's changes until the returned subscription is ended: a component that listens from
    /// OnEnable ends it in OnDisable (which also runs before it is destroyed).
    /// </summary>
    public Subscription Listen(Action<bool> listener) => conditionalListeners.Add(listener);

    readonly struct ListenerFault(Conditional signal) : IListenerFault
    {
        public void Report(Exception e, Delegate listener) => signal.ReportListenerFault(e, listener);
    }

    void ReportListenerFault(Exception e, Delegate listener)
    {
        string callback = "SetConditional (listener " + ListenerType(listener) + ")";
        World? world = World.Current;
        if (world != null) world.ReportException(e, this, callback);
        else Log.Error($"Exception in {GetType().Name} on '{name}'.{callback}: {e.GetType().Name}: {e.Message}", this);
    }

    /// <summary>The type a listener belongs to: its target's, or for a lambda the type that wrote it.</summary>
    static string ListenerType(Delegate listener)
    {
        Type? t = listener.Target?.GetType() ?? listener.Method.DeclaringType;
        // Lambdas live in compiler-made nested types ("<>c", "<>c__DisplayClass3_0").
        while (t != null && t.Name.StartsWith('<') && t.DeclaringType != null) t = t.DeclaringType;
        return t?.Name ?? listener.Method.Name;
    }

    /// <summary>Flips the value and returns the new one.</summary>
    public bool ToggleConditional()
    {
        SetConditional(!condVal);
        return condVal;
    }

    /// <summary>The current value.</summary>
    public bool IsTrue() => condVal;

    static void Play(AudioSource? source)
    {
        if (source != null && source.IsAlive) source.Play();
    }
}
