using System.Collections;
using System.Globalization;

namespace Skerry.Game;

/// <summary>
/// The music and ambience of a scene: two banks of looping sources, each playing one source at a time. Playing
/// source n of a bank ramps it to a volume and ramps every other playing source of that bank down to silence, which
/// stops it and sets its object inactive.
/// </summary>
/// <remarks>
/// One ramp runs per source: a newer request for a source replaces its running ramp and goes on from the volume the
/// source has then, so an older ramp to silence can no longer stop a track just chosen.
/// </remarks>
public class BGMAMBManager : Behaviour
{
    static BGMAMBManager? _instance;
    /// <summary>The music bank, addressed by position.</summary>
    public AudioSource?[] BGMSources = Array.Empty<AudioSource?>();
    /// <summary>The ambience bank, addressed by position.</summary>
    public AudioSource?[] AMBSources = Array.Empty<AudioSource?>();
    readonly Dictionary<AudioSource, Routine> _ramps = new(ReferenceEqualityComparer.Instance);

    /// <summary>The manager of the loaded scenes (the object named "BGM - AMB Manager"), or null when there is none.</summary>
    public static BGMAMBManager? Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = SceneObject.Find("BGM - AMB Manager")?.GetComponent<BGMAMBManager>();
            if (_instance == null) return null;
            Log.Info("Found BGM - AMB Manager, applying instance", _instance);
            return _instance;
        }
    }

    /// <summary>The bank of a type; null for a value that is neither bank.</summary>
    public AudioSource?[]? Bank(SoundManagerType type) => type switch
    {
        SoundManagerType.BGM => BGMSources,
        SoundManagerType.AMB => AMBSources,
        _ => null,
    };

    /// <summary>Switches bank <paramref name="type"/> to its source <paramref name="index"/> at
    /// <paramref name="endVolume"/>, ramping over <paramref name="transitionTime"/> seconds; an index outside the bank
    /// only silences the bank.</summary>
    public void Play(SoundManagerType type, int index, float endVolume, float transitionTime)
    {
        AudioSource?[]? bank = Bank(type);
        if (bank == null) return;
        for (int i = 0; i < bank.Length; i++)
        {
            AudioSource? s = bank[i];
            if (s == null) continue;
            if (i == index) Ramp(s, endVolume, transitionTime);
            else if (s.isPlaying) Ramp(s, 0f, transitionTime);
        }
    }

    void Ramp(AudioSource source, float endVolume, float transitionTime)
    {
        if (_ramps.TryGetValue(source, out Routine? running) && !running.isDone) StopRoutine(running);
        _ramps[source] = StartRoutine(ChangeVolume(source, endVolume, transitionTime));
    }

    IEnumerator ChangeVolume(AudioSource source, float endVolume, float transitionTime)
    {
        Log.Info(source.sceneObject.name + " transitioning to volume " + Plain(endVolume) + " in " + Plain(transitionTime), this);
        float timer = 0f;
        float startAmount = source.volume;
        if (!source.isPlaying && endVolume > 0f)
        {
            source.sceneObject.SetActive(true);
            source.Play();
            source.volume = 0f;
            startAmount = 0f;
        }
        while (timer < transitionTime)
        {
            timer += Time.deltaTime;
            source.volume = startAmount + (endVolume - startAmount) * MathF.Min(1f, timer / transitionTime);
            yield return null;
        }
        source.volume = endVolume;
        if (endVolume == 0f)
        {
            source.Stop();
            source.sceneObject.SetActive(false);
        }
        yield return null;
    }

    static string Plain(float v) => v.ToString("0.#########", CultureInfo.InvariantCulture);
}
