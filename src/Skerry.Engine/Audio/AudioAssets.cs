namespace Skerry.Engine;

/// <summary>Makes clips, the mixer and its groups named assets, so scene files can write
/// <c>"clip": "footstep"</c>, <c>"mixer": "main"</c> and <c>"outputAudioMixerGroup": "Music"</c>.</summary>
[NamedAsset]
internal static class AudioAssets
{
    static AudioAssets()
    {
        AssetTypes.Register<AudioClip>(AudioClipLoader.Load);
        AssetTypes.Register<AudioMixer>(static (w, name) =>
        {
            AudioMixer m = w.System<AudioSystem>().mixer;
            return name == m.name ? m : null;
        });
        AssetTypes.Register<AudioMixerGroup>(static (w, name) => w.System<AudioSystem>().mixer.FindGroup(name));
        AssetTypes.AddReleaser(static w => w.TryGetSystem<AudioSystem>()?.clips.Clear());
    }
}
