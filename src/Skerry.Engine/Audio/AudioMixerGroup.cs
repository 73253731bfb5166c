namespace Skerry.Engine;

/// <summary>A bus of an <see cref="AudioMixer"/>: its level in decibels applies to every source routed to it and to
/// every group under it.</summary>
/// <remarks>Scene files name a group by its name: "Master", "Music" or "Effects".</remarks>
public sealed class AudioMixerGroup
{
    internal readonly int parameter;

    /// <summary>The group's name.</summary>
    public string name { get; }
    /// <summary>The mixer the group belongs to.</summary>
    public AudioMixer audioMixer { get; }
    /// <summary>The group this one feeds into; null for the master group.</summary>
    public AudioMixerGroup? parent { get; }
    /// <summary>"Master/Music" style path from the master group.</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    internal AudioMixerGroup(string name, AudioMixer mixer, AudioMixerGroup? parent, int parameter)
    {
        this.name = name;
        audioMixer = mixer;
        this.parent = parent;
        this.parameter = parameter;
    }

    /// <summary>This group's own level in decibels (its exposed parameter).</summary>
    public float volumeDecibels => audioMixer.Level(parameter);

    /// <summary>Linear gain of this group and every group above it: the product of their levels.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (AudioMixerGroup? x = this; x != null; x = x.parent) g *= AudioMixer.DecibelsToGain(x.volumeDecibels);
            return g;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => path;
}
