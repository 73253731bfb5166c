/*
 * Records trigger callbacks in two ways: as text in one static list, which keeps the order across
 * several probes, or as integer counts for tests that measure allocation. The list outlives each
 * world, so its readers have to clear it.
 */
namespace Skerry.Engine.Tests;

/// <summary>Writes the trigger callbacks it hears into a shared journal, tagged with its own name.</summary>
public class TriggerProbe : Behaviour
{
    public static readonly List<string> Journal = new();
    public string tagText = "";
    public bool throwOnEnter;
    public Action<Collider>? onEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        // Written before the hook and the exception, so the entry appears even when the probe
        // throws.
        Journal.Add($"{tagText}enter {other.name}");
        onEnter?.Invoke(other);
        if (throwOnEnter) throw new InvalidOperationException("probe failure");
    }

    protected override void OnTriggerStay(Collider other) => Journal.Add($"{tagText}stay {other.name}");

    /// <summary>
    /// The suffix marks an exit reported for an already destroyed collider, whose name is still
    /// read here.
    /// </summary>
    protected override void OnTriggerExit(Collider other) => Journal.Add($"{tagText}exit {other.name}{(other.IsAlive ? "" : " (gone)")}");
}

/// <summary>Counts trigger callbacks without allocating.</summary>
public class TriggerCounter : Behaviour
{
    public int enters, stays, exits;

    protected override void OnTriggerEnter(Collider other) => enters++;
    protected override void OnTriggerStay(Collider other) => stays++;
    protected override void OnTriggerExit(Collider other) => exits++;
}
