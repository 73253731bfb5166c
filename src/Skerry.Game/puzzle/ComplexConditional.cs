namespace Skerry.Game;

/// <summary>
/// A gate: true when every member of <see cref="AndList"/> and at least one member of <see cref="OrList"/> are true.
/// It listens from its first frame and recomputes only the list of the input that changed.
/// </summary>
public class ComplexConditional : Conditional
{
    /// <summary>Inputs that must all be true.</summary>
    public Conditional?[] AndList = Array.Empty<Conditional?>();
    /// <summary>Inputs of which at least one must be true.</summary>
    public Conditional?[] OrList = Array.Empty<Conditional?>();
    bool andBool;
    bool orBool;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (OrList.Length == 0) orBool = true;
        if (AndList.Length == 0) andBool = true;
        Subscribe(AndList, _ => OnANDValueChanged());
        Subscribe(OrList, _ => OnORValueChanged());
    }

    void Subscribe(Conditional?[] list, Action<bool> handler)
    {
        for (int i = 0; i < list.Length; i++)
        {
            Conditional? c = list[i];
            if (c != null) c.conditionalListeners.Add(handler);
            else Log.Warning("CO : Empty Value for " + name, this);
        }
    }

    // An empty entry counts as false in either list: a gate that lost an input stays shut rather than open.
    void OnANDValueChanged()
    {
        andBool = true;
        for (int i = 0; i < AndList.Length; i++)
        {
            Conditional? c = AndList[i];
            if (c == null || !c.IsTrue())
            {
                andBool = false;
                break;
            }
        }
        OnValueChanged();
    }

    void OnORValueChanged()
    {
        orBool = false;
        for (int i = 0; i < OrList.Length; i++)
        {
            Conditional? c = OrList[i];
            if (c != null && c.IsTrue())
            {
                orBool = true;
                break;
            }
        }
        OnValueChanged();
    }

    void OnValueChanged()
    {
        bool v = orBool && andBool;
        if (v == IsTrue()) return;
        Log.Info("CO : Value Changed : " + name + " is now" + (v ? "True" : "False"), this);
        SetConditional(v);
    }
}
