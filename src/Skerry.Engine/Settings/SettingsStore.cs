namespace Skerry.Engine;

/// <summary>The persistent store of named 32-bit integers.</summary>
/// <remarks>Main thread only. The store of the running world is <see cref="Current"/>.</remarks>
public abstract class SettingsStore
{
    /// <summary>The values by key.</summary>
    protected readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <summary>The running world's store.</summary>
    public static SettingsStore Current => World.Require().settings;

    /// <summary>The value of key, or <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>Stores a value; a persistent store writes it out at once.</summary>
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        Persist();
    }

    /// <summary>True when the key holds a value.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Persist();
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Persist();
    }

    /// <summary>Writes the values out (a persistent store already does on every change).</summary>
    public void Save() => Persist();

    /// <summary>Writes the values to wherever the store keeps them.</summary>
    protected abstract void Persist();
}

/// <summary>A store that keeps its values in memory only (tests).</summary>
public sealed class MemorySettingsStore : SettingsStore
{
    /// <inheritdoc/>
    protected override void Persist() { }
}
