namespace Skerry.Game;

/// <summary>Switches a bank of the <see cref="BGMAMBManager"/> to one of its sources each time its signal turns
/// true (a level's music changing as the player reaches it).</summary>
public class VolumeControl : BaseTriggerActivated
{
    float endVolume = 0f;
    int index = -1;
    SoundManagerType type = SoundManagerType.BGM;
    float transitionTime = 1f;
    // Names the source instead of its position: looked up in the banks when the scene is loaded.
    AudioSource? audioSource = null;

    /// <summary>The bank position of the chosen source (-1 for none).</summary>
    public int Index => index;
    /// <summary>The bank of the chosen source.</summary>
    public SoundManagerType Type => type;

    /// <inheritdoc/>
    protected override void OnValidate()
    {
        BGMAMBManager? manager = audioSource?.GetComponentInParent<BGMAMBManager>() ?? FindManager();
        if (manager != null) Resolve(manager);
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        BGMAMBManager? manager = BGMAMBManager.Instance;
        if (manager == null) return;
        Resolve(manager);
        manager.Play(type, index, endVolume, transitionTime);
    }

    // A source named instead of a position: its place in the banks, the music bank first.
    void Resolve(BGMAMBManager manager)
    {
        if (index != -1 || audioSource == null) return;
        int at = Array.IndexOf(manager.BGMSources, audioSource);
        if (at >= 0)
        {
            index = at;
            type = SoundManagerType.BGM;
            return;
        }
        at = Array.IndexOf(manager.AMBSources, audioSource);
        if (at >= 0)
        {
            index = at;
            type = SoundManagerType.AMB;
        }
    }

    // The scene being loaded is not searched by name yet: every manager is looked at.
    static BGMAMBManager? FindManager()
    {
        foreach (BGMAMBManager m in SceneObject.FindObjectsOfType<BGMAMBManager>())
            if (m.sceneObject.name == "BGM - AMB Manager") return m;
        return null;
    }
}
