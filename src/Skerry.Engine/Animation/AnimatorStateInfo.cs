namespace Skerry.Engine;

/// <summary>A snapshot of the state an animator layer is playing.</summary>
/// <remarks>A copy: it does not change as the animator advances. The default value (no controller) matches no name.</remarks>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
        _valid = true;
    }

    readonly bool _valid;

    /// <summary><see cref="Animator.StringToHash"/> of the state's name ("Idle").</summary>
    public int shortNameHash { get; }
    /// <summary><see cref="Animator.StringToHash"/> of the layer and state name ("Base Layer.Idle").</summary>
    public int fullPathHash { get; }
    /// <summary>
    /// Time in the state in units of its length: 0 at the start, 1 at the end of the first pass. It keeps growing
    /// past 1, for looping states (the whole part counts the loops) and for states that hold their last pose alike.
    /// </summary>
    public float normalizedTime { get; }
    /// <summary>Seconds one pass takes at the state's current speed (the clip's own length when the speed is 0).</summary>
    public float length { get; }
    /// <summary>The state's playback speed, times its speed parameter when it has one.</summary>
    public float speed { get; }
    /// <summary>Whether the state loops.</summary>
    public bool loop { get; }

    /// <summary>True when the state is called <paramref name="name"/>, either "State" or "Layer.State".</summary>
    public bool IsName(string name)
    {
        if (!_valid) return false;
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }
}
