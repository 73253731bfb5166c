namespace Skerry.Game;

/// <summary>One slot of a <see cref="Receiver"/>: an input face (absent for the receiver's own lamp) and the lamp that shows it.</summary>
public class ReiceverObj
{
    /// <summary>The input face, or null.</summary>
    public ActiveReceiver? act;
    /// <summary>The lamp showing this slot's state.</summary>
    public MeshRenderer? mesh;
}
