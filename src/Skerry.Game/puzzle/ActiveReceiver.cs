namespace Skerry.Game;

/// <summary>An input face of a <see cref="Receiver"/>: a beam that meets it head-on holds it.</summary>
public class ActiveReceiver : Behaviour
{
    /// <summary>Raised with (emitter index, on) by the beam that reaches or leaves this face; set by the receiver.</summary>
    public Action<int, bool>? ChangeValue;
    /// <summary>A beam currently holds this face.</summary>
    public bool activated;
}
