namespace Skerry.Game;

/// <summary>
/// The player's choice of hints, stored as the integer "Hints": 1 shows every way-on pointer as soon as its step
/// begins ("always"), 0 or absent only once the player has been stuck on the step for a while ("when stuck"). The
/// teaching island's pointers show either way.
/// </summary>
public static class HintMode
{
    /// <summary>The settings key.</summary>
    public const string Key = "Hints";
    /// <summary>Seconds of play on a step, near it, before its pointer shows when stuck.</summary>
    public const float StuckDelay = 20f;
    /// <summary>How much faster the wait runs while the player is away from the step's area.</summary>
    public const float AwayRate = 2.5f;

    /// <summary>True when every pointer shows as soon as its step begins.</summary>
    public static bool Always => SettingsStore.Current.GetInt(Key, 0) == 1;

    /// <summary>Stores the choice.</summary>
    public static void Set(bool always) => SettingsStore.Current.SetInt(Key, always ? 1 : 0);

    /// <summary>The words the settings button shows for the choice.</summary>
    public static string Words(bool always) => always ? "Hints: always" : "Hints: when stuck";
}
