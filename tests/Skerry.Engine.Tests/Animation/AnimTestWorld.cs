/*
 * Gives animation tests a deterministic world whose log is kept in memory, plus shortcuts for
 * parsing controllers and building object trees to animate. Rig makes the objects and Frames ticks
 * the world, after which a test can read warnings. Controller and Errors run the same parse, one
 * demanding success and the other returning the faults. The probe components write the events they
 * receive into calls, so a test can check which handlers ran, in what order and with what
 * argument.
 */
using System.Numerics;

namespace Skerry.Engine.Tests.Animation;

/// <summary>A world with a captured log, and helpers to build controllers and rigs of named parts.</summary>
internal sealed class AnimTestWorld : IDisposable
{
    public readonly MemoryLogSink log = new();
    public readonly World world;

    public AnimTestWorld(string? assetRoot = null)
    {
        // Without an explicit root the world reads the repository's own assets; the loading tests
        // pass a temporary folder instead.
        world = new World(new WorldOptions { logSinks = new ILogSink[] { log }, assetRoot = assetRoot ?? RepoAssets, deterministic = true });
    }

    public void Dispose() => world.Dispose();

    public List<string> warnings => log.Texts(LogLevel.Warning);

    public void Frames(int count, float dt)
    {
        for (int i = 0; i < count; i++) world.Tick(dt);
    }

    /// <summary>The repository's asset folder (the one holding animators/).</summary>
    public static string RepoAssets
    {
        get
        {
            // Climbs from the folder of the test binaries towards the drive root. An "assets"
            // folder without "animators" inside is passed over, so a build output folder of that
            // name does not end the search.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "animators"))) return candidate;
            }
            throw new DirectoryNotFoundException("no assets/animators above the test folder");
        }
    }

    /// <summary>Parses a controller that must have no errors.</summary>
    public static AnimatorController Controller(string json)
    {
        var errors = new List<string>();
        AnimatorController? c = AnimatorController.Parse(json, "test", "animators/test.json", errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return c!;
    }

    /// <summary>The errors a controller text gives.</summary>
    public static List<string> Errors(string json)
    {
        var errors = new List<string>();
        AnimatorController? c = AnimatorController.Parse(json, "test", "animators/test.json", errors);
        // A controller returned together with errors fails here, so a faulty text must give null.
        Assert.True(c == null || errors.Count == 0);
        return errors;
    }

    /// <summary>An object "Rig" with an animator and child objects for the given paths ("Body/Head" makes both).</summary>
    public Animator Rig(AnimatorController? controller, params string[] paths)
    {
        var root = new SceneObject("Rig");
        foreach (string path in paths) Part(root.node, path);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Walks the path one name at a time and creates only the missing nodes: after "Body/Head", the
    /// path "Body/Arm" reuses Body and adds Arm. Returns the last node.
    /// </summary>
    public static SceneNode Part(SceneNode root, string path)
    {
        SceneNode current = root;
        foreach (string name in path.Split('/'))
        {
            SceneNode? next = current.Find(name);
            if (next == null)
            {
                next = new SceneObject(name).node;
                next.SetParent(current, false);
            }
            current = next;
        }
        return current;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Receives animation events and carries fields for field curves.</summary>
public sealed class AnimProbe : Behaviour
{
    public readonly List<string> calls = new();
    public float amount;
    public bool flag;
    public int count;
    public Color tint = Color.white;
    Animator? _animator;

    Animator animator => _animator ??= GetComponent<Animator>()!;

    void Ping() => calls.Add($"Ping@{Time.frameCount}");
    /// <summary>
    /// The two Step overloads record different texts, so a test can tell which one an event
    /// reached.
    /// </summary>
    void Step(int i) => calls.Add($"Step({i})");
    void Step() => calls.Add("Step()");
    void Amount(float f) => calls.Add($"Amount({f})");
    void Say(string s) => calls.Add($"Say({s})");
    void Boom() => throw new InvalidOperationException("boom");
    void Jump() => animator.Play("B", 0, 0f);
}

/// <summary>A second receiver, to show every behaviour of the object gets the event.</summary>
public sealed class AnimProbe2 : Behaviour
{
    public readonly List<string> calls = new();

    void Ping() => calls.Add("Ping2");
    /// <summary>
    /// Records where AnimProbe's Boom throws, which shows whether a second receiver is still called
    /// after the first one fails.
    /// </summary>
    void Boom() => calls.Add("Boom2");
}
