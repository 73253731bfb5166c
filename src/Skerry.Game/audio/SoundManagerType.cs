namespace Skerry.Game;

/// <summary>The two banks of background sound of <see cref="BGMAMBManager"/>.</summary>
public enum SoundManagerType
{
    /// <summary>The music bank.</summary>
    BGM = 0,
    /// <summary>The ambience bank.</summary>
    AMB = 1,
}
