namespace Skerry.Engine;

/// <summary>
/// A curve of (time, value) keys evaluated with smooth (Catmull-Rom style) tangents between keys and clamped
/// outside them. Scene files write it as [[time, value], ...].
/// </summary>
public sealed class AnimationCurve
{
    readonly float[] _times;
    readonly float[] _values;

    /// <summary>Makes a curve from keys; keys are sorted by time.</summary>
    public AnimationCurve(params (float time, float value)[] keys)
    {
        var sorted = (ValueTuple<float, float>[])keys.Clone();
        Array.Sort(sorted, (a, b) => a.Item1.CompareTo(b.Item1));
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Item1;
            _values[i] = sorted[i].Item2;
        }
    }

    /// <summary>Number of keys.</summary>
    public int length => _times.Length;
    /// <summary>Time of key i.</summary>
    public float KeyTime(int i) => _times[i];
    /// <summary>Value of key i.</summary>
    public float KeyValue(int i) => _values[i];

    /// <summary>A two-key curve from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new((t0, v0), (t1, v1));

    /// <summary>The curve's value at time t. An empty curve is 0.</summary>
    public float Evaluate(float t)
    {
        int n = _times.Length;
        if (n == 0) return 0f;
        if (n == 1 || t <= _times[0]) return _values[0];
        if (t >= _times[n - 1]) return _values[n - 1];
        int i = 0;
        while (t > _times[i + 1]) i++;
        float t0 = _times[i], t1 = _times[i + 1];
        float dt = t1 - t0;
        if (dt <= 0f) return _values[i + 1];
        float u = (t - t0) / dt;
        float m0 = Tangent(i) * dt, m1 = Tangent(i + 1) * dt;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * _values[i] + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * _values[i + 1] + (u3 - u2) * m1;
    }

    float Tangent(int i)
    {
        int n = _times.Length;
        // End keys are flat so that a rise-and-fall curve starts and ends still.
        if (i == 0 || i == n - 1) return 0f;
        float dt = _times[i + 1] - _times[i - 1];
        return dt <= 0f ? 0f : (_values[i + 1] - _values[i - 1]) / dt;
    }
}
