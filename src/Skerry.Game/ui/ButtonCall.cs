using System.Reflection;

namespace Skerry.Game;

/// <summary>Binds a button to a method of a component: a press calls <see cref="target"/>'s public method named
/// <see cref="method"/>, which takes no arguments (the menus' OpenCloseMain, LoadGame, ...).</summary>
public class ButtonCall : Behaviour
{
    /// <summary>The button; the one on this object when unset.</summary>
    public Button? button;
    /// <summary>The component whose method is called.</summary>
    public Behaviour? target;
    /// <summary>The name of a public method without parameters.</summary>
    public string method = "";
    Action? _call;

    /// <inheritdoc/>
    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button == null || target == null)
        {
            Log.Error($"ButtonCall on '{name}' needs a button and a target", this);
            return;
        }
        MethodInfo? m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void))
        {
            Log.Error($"ButtonCall on '{name}': {target.GetType().Name} has no public method {method}()", this);
            return;
        }
        _call = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        button.onClick.AddListener(_call);
    }

    /// <summary>Calls the method as a press would.</summary>
    public void Invoke() => _call?.Invoke();
}
