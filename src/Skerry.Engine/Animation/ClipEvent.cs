namespace Skerry.Engine;

/// <summary>The kind of argument an animation event passes to its method.</summary>
internal enum EventArgKind : byte
{
    None,
    Int,
    Float,
    String,
}

/// <summary>An animation event: at a normalised time of its clip, call a method by name on the object's behaviours.</summary>
internal sealed class ClipEvent
{
    public float normalizedTime;
    public string function = "";
    public EventArgKind kind;
    public int intValue;
    public float floatValue;
    public string stringValue = "";
    /// <summary>No warning when no behaviour has the method.</summary>
    public bool optional;
}
