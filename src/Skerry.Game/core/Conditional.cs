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
    public List<Action<bool>> conditionalListeners = new();

    /// <summary>Called with this signal after every change, after <see cref="conditionalListeners"/>.</summary>
    public List<Action<Conditional>> conditionalListenersConditional = new();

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

        // Listeners are only ever appended, so the first `count` entries are the ones subscribed when this step began.
        int count = conditionalListeners.Count;
        for (int i = 0; i < count; i++) conditionalListeners[i](c);

        count = conditionalListenersConditional.Count;
        for (int i = 0; i < count; i++) conditionalListenersConditional[i](this);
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
