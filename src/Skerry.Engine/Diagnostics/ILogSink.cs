namespace Skerry.Engine;

/// <summary>Receives log lines.</summary>
/// <remarks><see cref="Write"/> is called on the thread that logs (the main thread); it must be quick.</remarks>
public interface ILogSink
{
    /// <summary>Takes one line.</summary>
    void Write(in LogEntry entry);
    /// <summary>Writes out anything buffered.</summary>
    void Flush();
}
