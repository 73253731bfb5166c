namespace Skerry.Engine;

/// <summary>An input recording that cannot be replayed: missing, of another format or version, or malformed.</summary>
/// <remarks>Thrown by <see cref="ReplaySource.Open"/> before any frame runs; the message is one line naming the file.</remarks>
public sealed class ReplayFormatException : Exception
{
    /// <summary>Makes the exception with its one-line message.</summary>
    public ReplayFormatException(string message) : base(message) { }
}
