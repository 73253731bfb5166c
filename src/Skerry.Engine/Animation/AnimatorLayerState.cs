namespace Skerry.Engine;

/// <summary>Where one layer of an animator is: its state and time, and the state it cross-fades to.</summary>
internal struct AnimatorLayerState
{
    public int state;
    /// <summary>Normalised time in <see cref="state"/>; grows past 1 for loops and held ends alike.</summary>
    public double time;
    /// <summary>The state was just entered: an event exactly at <see cref="time"/> still fires.</summary>
    public bool fresh;
    /// <summary>State being faded to, or -1.</summary>
    public int next;
    public double nextTime;
    public bool nextFresh;
    public float fadeElapsed;
    public float fadeDuration;
    public float weight;

    public static AnimatorLayerState Start(int state, float weight) => new()
    {
        state = state,
        fresh = true,
        next = -1,
        weight = weight,
    };
}
