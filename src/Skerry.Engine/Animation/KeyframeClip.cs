namespace Skerry.Engine;

/// <summary>A named clip of a controller: curves on nodes and events, over a length in seconds.</summary>
internal sealed class KeyframeClip
{
    public string name = "";
    /// <summary>Position in the controller's clip list; animators keep their curve bindings by it.</summary>
    public int index;
    public float length = 1f;
    public ClipCurve[] curves = Array.Empty<ClipCurve>();
    /// <summary>Sorted by normalised time, file order among equal times.</summary>
    public ClipEvent[] events = Array.Empty<ClipEvent>();
}
