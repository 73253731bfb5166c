namespace Skerry.Engine;

/// <summary>A sound description that cannot be synthesised: bad JSON, or an unknown field, kind or note.</summary>
public sealed class AudioDescriptionException : Exception
{
    /// <summary>The description's file, relative to the asset folder ("audio/NAME.json").</summary>
    public string file { get; }
    /// <summary>Where in the file: "layers[0].envelope", "tracks[1].notes[3]", or "" for the whole file.</summary>
    public string item { get; }
    /// <summary>What is wrong.</summary>
    public string reason { get; }

    /// <summary>Makes the exception; its message is "FILE: ITEM: REASON" on one line.</summary>
    public AudioDescriptionException(string file, string item, string reason)
        : base(item.Length > 0 ? $"{file}: {item}: {reason}" : $"{file}: {reason}")
    {
        this.file = file;
        this.item = item;
        this.reason = reason;
    }
}
