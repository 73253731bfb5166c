namespace Skerry.Engine;

/// <summary>
/// The game's mixer: groups Master, Music and Effects (Music and Effects feed Master), with their levels exposed as
/// parameters in decibels: "MasterVlm", "BgmVlm" and "SfxVlm".
/// </summary>
/// <remarks>
/// One mixer per world, <see cref="main"/>; scene files name it "main". Levels start at 0 dB and are not persisted.
/// Levels are clamped to -80..20 dB, and -80 dB is silence. Main thread only.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>The lowest level, heard as silence.</summary>
    public const float MinDecibels = -80f;
    /// <summary>The highest level.</summary>
    public const float MaxDecibels = 20f;

    static readonly string[] ParameterNames = { "MasterVlm", "BgmVlm", "SfxVlm" };
    readonly float[] _levels = new float[ParameterNames.Length];
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly AudioMixerGroup[] _groups;

    /// <summary>The mixer's name.</summary>
    public string name { get; }
    /// <summary>The group every other feeds into.</summary>
    public AudioMixerGroup masterGroup { get; }
    /// <summary>The music (and ambience) group.</summary>
    public AudioMixerGroup musicGroup { get; }
    /// <summary>The sound-effects group.</summary>
    public AudioMixerGroup effectsGroup { get; }

    /// <summary>The running world's mixer.</summary>
    public static AudioMixer main => World.Require().System<AudioSystem>().mixer;

    internal AudioMixer(string name)
    {
        this.name = name;
        masterGroup = new AudioMixerGroup("Master", this, null, 0);
        musicGroup = new AudioMixerGroup("Music", this, masterGroup, 1);
        effectsGroup = new AudioMixerGroup("Effects", this, masterGroup, 2);
        _groups = new[] { masterGroup, musicGroup, effectsGroup };
    }

    /// <summary>Names of the exposed parameters.</summary>
    public static IReadOnlyList<string> exposedParameters => ParameterNames;

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20).</summary>
    /// <returns>False, with one warning per name, when the mixer has no such parameter or the value is not a number.</returns>
    public bool SetFloat(string name, float value)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        if (float.IsNaN(value))
        {
            Log.Warning($"AudioMixer '{this.name}': {name} cannot be set to NaN");
            return false;
        }
        _levels[i] = Math.Clamp(value, MinDecibels, MaxDecibels);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels.</summary>
    /// <returns>False, with one warning per name, when the mixer has no such parameter; the value is then 0.</returns>
    public bool GetFloat(string name, out float value)
    {
        int i = IndexOf(name);
        value = i < 0 ? 0f : _levels[i];
        return i >= 0;
    }

    /// <summary>Puts an exposed parameter back to its starting level (0 dB); false when there is no such parameter.</summary>
    public bool ClearFloat(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        _levels[i] = 0f;
        return true;
    }

    /// <summary>
    /// Groups matching a name or path: "Music" or "Master/Music" gives that group, "Master" gives it and the groups
    /// under it, "" every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (AudioMixerGroup g in _groups)
            if (subPath.Length == 0 || g.name == subPath || g.path == subPath || g.path.StartsWith(subPath + "/", StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>The group of this name or path, or null.</summary>
    public AudioMixerGroup? FindGroup(string nameOrPath)
    {
        foreach (AudioMixerGroup g in _groups)
            if (g.name == nameOrPath || g.path == nameOrPath) return g;
        return null;
    }

    /// <summary>Decibels to a linear gain: 0 dB is 1, -6 dB about 0.5, -80 dB and below silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);

    internal float Level(int parameter) => _levels[parameter];

    int IndexOf(string name)
    {
        int i = Array.IndexOf(ParameterNames, name);
        if (i < 0 && _warned.Add(name ?? "")) Log.Warning($"AudioMixer '{this.name}' has no exposed parameter '{name}'");
        return i;
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
