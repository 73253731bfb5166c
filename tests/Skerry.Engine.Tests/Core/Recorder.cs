/*
 * Supplies small behaviours whose callbacks leave a trace that tests can read afterwards. Recorder
 * instances write to one static list in call order, which keeps growing until a test clears it,
 * whereas FixedCounter counts in its own field.
 */
namespace Skerry.Engine.Tests;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read when a callback runs, so setting it after AddComponent on an active object leaves the
    /// Awake entry under the old label.
    /// </summary>
    public string label = "r";

    protected override void Awake() => Journal.Add($"{label}.Awake");
    protected override void OnEnable() => Journal.Add($"{label}.OnEnable");
    protected override void Start() => Journal.Add($"{label}.Start");
    protected override void Update() => Journal.Add($"{label}.Update");
    protected override void LateUpdate() => Journal.Add($"{label}.LateUpdate");
    protected override void FixedUpdate() => Journal.Add($"{label}.FixedUpdate");
    protected override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{label}.OnDestroy");
    protected override void OnValidate() => Journal.Add($"{label}.OnValidate");
}

/// <summary>Counts fixed steps only.</summary>
public sealed class FixedCounter : Behaviour
{
    public int count;
    protected override void FixedUpdate() => count++;
}

/// <summary>Has no callbacks at all.</summary>
public sealed class Inert : Behaviour
{
    public int value;
}
