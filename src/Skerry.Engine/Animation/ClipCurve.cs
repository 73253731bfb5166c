using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Keys of one animated property of one node, by path from the animator's node. Values are packed in a Vector4:
/// xyz for position, Euler rotation (degrees) and scale, rgba for colours, x for activity and plain fields.
/// </summary>
internal sealed class ClipCurve
{
    /// <summary>Slash-separated child path from the animator's node; "" is that node.</summary>
    public string path = "";
    public CurveProperty property;
    /// <summary>Values are offsets from the pose the animator found at binding (added, rotated after, or multiplied).</summary>
    public bool relative;
    /// <summary>Eases in and out of every key instead of moving at a constant rate between keys.</summary>
    public bool smooth;
    /// <summary>The material colour property of a colour curve.</summary>
    public string colorName = "_Color";
    /// <summary>The component member a field curve writes.</summary>
    public MemberAccessor? member;
    public float[] times = Array.Empty<float>();
    public Vector4[] values = Array.Empty<Vector4>();

    /// <summary>Activity and whole-number or true/false fields jump from key to key.</summary>
    public bool stepped => property == CurveProperty.Active
        || (property == CurveProperty.Field && member!.kind is FieldValueKind.Bool or FieldValueKind.Int);

    /// <summary>The curve's value at clip time t (seconds), held flat before the first key and after the last.</summary>
    public Vector4 Sample(float t)
    {
        float[] times = this.times;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int i = 0;
        while (t >= times[i + 1]) i++;
        if (stepped) return values[i];
        // times[i] <= t < times[i + 1], so the span is never zero.
        float u = (t - times[i]) / (times[i + 1] - times[i]);
        if (smooth) u = u * u * (3f - 2f * u);
        return Vector4.Lerp(values[i], values[i + 1], u);
    }
}
