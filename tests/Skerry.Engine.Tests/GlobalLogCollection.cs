namespace Skerry.Engine.Tests;

/// <summary>
/// Tests that measure what logging does on their own thread. They run alone: every world installs its sinks in the
/// process-wide log, so a world made by a test running beside them would receive (and allocate for) their lines.
/// </summary>
[CollectionDefinition("Global log", DisableParallelization = true)]
public sealed class GlobalLogCollection { }
