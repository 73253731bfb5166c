using System.Collections;

namespace Skerry.Game;

/// <summary>Ramps one audio source's volume (optionally putting another clip on it first) each time its signal turns
/// true.</summary>
/// <remarks>
/// Putting a clip on a source stops it; a source that was playing plays the new clip from its start, so the ramp is
/// heard. A newer ramp replaces a running one.
/// </remarks>
public class MusicSmoothChange : BaseTriggerActivated
{
    AudioSource? musicSource = null;
    bool changeActiveClip = false;
    bool useDefinedStartVolume = false;
    /// <summary>The clip to put on the source.</summary>
    public AudioClip? clipToUse;
    /// <summary>Start volume of the ramp; overwritten with the source's volume unless the start is defined.</summary>
    public float volumeFrom;
    float volumeTo = 0f;
    float length = 0f;
    Routine? _ramp;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond || musicSource == null) return;
        if (changeActiveClip && !ReferenceEquals(musicSource.clip, clipToUse))
        {
            bool wasPlaying = musicSource.isPlaying;
            musicSource.clip = clipToUse;
            if (wasPlaying) musicSource.Play();
        }
        if (useDefinedStartVolume) musicSource.volume = volumeFrom;
        else volumeFrom = musicSource.volume;
        if (_ramp != null && !_ramp.isDone) StopRoutine(_ramp);
        _ramp = StartRoutine(ChangeMusic(musicSource));
    }

    IEnumerator ChangeMusic(AudioSource source)
    {
        float timer = 0f;
        while (timer < length)
        {
            timer += Time.deltaTime;
            source.volume = volumeFrom + (volumeTo - volumeFrom) * MathF.Min(1f, timer / length);
            yield return null;
        }
        source.volume = volumeTo;
        yield return null;
    }
}
