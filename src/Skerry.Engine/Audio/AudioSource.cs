namespace Skerry.Engine;

/// <summary>Plays a sound.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>True from Play until Stop.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Starts playing from the beginning.</summary>
    public void Play() => isPlaying = true;

    /// <summary>Stops playing.</summary>
    public void Stop() => isPlaying = false;
}
