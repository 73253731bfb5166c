namespace Skerry.Game;

/// <summary>Reads an integer setting that has a range, mending a stored value outside it.</summary>
public static class StoredSetting
{
    /// <summary>
    /// The value under <paramref name="key"/>, or <paramref name="absent"/> when there is none. A value outside
    /// <paramref name="min"/> to <paramref name="max"/> (a hand-edited or older file) is clamped into it, stored so,
    /// and named in one warning.
    /// </summary>
    public static int Read(string key, int min, int max, int absent)
    {
        SettingsStore store = SettingsStore.Current;
        if (!store.HasKey(key)) return absent;
        int value = store.GetInt(key);
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        Log.Warning($"Setting \"{key}\" is {value}, outside {min} to {max}; it is set to {clamped}");
        store.SetInt(key, clamped);
        return clamped;
    }
}
