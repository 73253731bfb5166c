namespace Skerry.Engine;

/// <summary>A layer of a controller: its states, its "Any State" transitions and how much it weighs over the layers below.</summary>
internal sealed class ControllerLayer
{
    public string name = "";
    public float weight = 1f;
    public int defaultState;
    public ControllerState[] states = Array.Empty<ControllerState>();
    public ControllerTransition[] anyState = Array.Empty<ControllerTransition>();
    /// <summary>State index by short and by full-path name hash.</summary>
    public readonly Dictionary<int, int> stateByHash = new();
}
