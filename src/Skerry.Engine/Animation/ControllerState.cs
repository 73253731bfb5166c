namespace Skerry.Engine;

/// <summary>A state of a controller layer: a clip played at a speed, once or looping.</summary>
internal sealed class ControllerState
{
    public string name = "";
    public int nameHash;
    public int fullPathHash;
    /// <summary>Null for a state that only holds the default pose.</summary>
    public KeyframeClip? clip;
    public float speed = 1f;
    public bool loop;
    /// <summary>Float parameter multiplying the speed, or -1.</summary>
    public int speedParameter = -1;
    public ControllerTransition[] transitions = Array.Empty<ControllerTransition>();

    /// <summary>Seconds of one pass at speed 1; a state without a clip lasts one second.</summary>
    public float length => clip?.length ?? 1f;
}
