/*
 * Measures the animation cost of a crowd. BenchmarkDotNet runs SetupAnimators once before
 * Animators200 is timed and CleanupAnimators after it; the world, look target and clock they share
 * live in fields. Setup builds the characters, then calls the benchmark method itself to warm up
 * and checks that a walker really walks. Each timed call advances the clock, moves the target and
 * ticks the world once.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Skerry.Bench;

/// <summary>
/// One frame of 200 characters built of six parts, each playing the character controller (idle, walking at
/// different paces, pushing, meditating) with footstep events and a head look-at on a moving target.
/// </summary>
[MemoryDiagnoser]
public partial class ServicesBench
{
    /// <summary>Receives the walk and push clips' footstep events.</summary>
    public sealed class Footsteps : Behaviour
    {
        public int count;

        /// <summary>
        /// Adds the event's argument, so count is a sum of arguments and not a number of calls; an
        /// event carrying 0 would leave it unchanged.
        /// </summary>
        void Step(int i) => count += i;
    }

    World _animWorld = null!;
    SceneNode _lookTarget = null!;
    float _animTime;

    [GlobalSetup(Target = nameof(Animators200))]
    public void SetupAnimators()
    {
        // Comes first, since the controller load and the new scene objects name no world and rely
        // on the current one.
        _animWorld = new World(new WorldOptions { assetRoot = FindAssets(), deterministic = true });
        AnimatorController controller = AnimatorController.Load("character")
            ?? throw new InvalidOperationException("assets/animators/character.json did not load");
        _lookTarget = new SceneObject("Target").node;
        for (int i = 0; i < 200; i++)
        {
            var root = new SceneObject("Character" + i);
            // Rows of 20, two units apart; the integer division picks the row, so i = 45 stands at
            // x = 10, z = 4.
            root.node.position = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
            SceneNode body = Part(root.node, "Body", new Vector3(0, 0.9f, 0));
            Part(body, "Head", new Vector3(0, 0.7f, 0));
            Part(body, "ArmL", new Vector3(-0.3f, 0.5f, 0));
            Part(body, "ArmR", new Vector3(0.3f, 0.5f, 0));
            Part(root.node, "LegL", new Vector3(-0.15f, 0.9f, 0));
            Part(root.node, "LegR", new Vector3(0.15f, 0.9f, 0));
            root.AddComponent<Footsteps>();
            HeadLook look = root.AddComponent<HeadLook>();
            look.followTarget = _lookTarget;
            look.maxLookDistance = 30f;
            Animator animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            switch (i % 8)
            {
                case 0: case 1: break;
                case 6: animator.SetBool("PushBox", true); animator.SetFloat("Speed", 0.4f); break;
                case 7: animator.SetBool("Meditation", true); break;
                // Remainders 2 to 5 land here and walk at speeds 0.5 to 0.8.
                default: animator.SetBool("Movement", true); animator.SetFloat("Speed", 0.3f + 0.1f * (i % 8)); break;
            }
            // Staggers the start phases so the characters don't animate in step: i = 2 starts at
            // 0.74 of the clip, i = 3 at 0.11.
            animator.Play("Idle", 0, i * 0.37f % 1f);
        }
        // Past the first cross-fades and the first allocations of every path.
        for (int i = 0; i < 120; i++) Animators200();
        // Character2 has remainder 2, hence a walker at speed 0.5. Changing the switch above can
        // invalidate this check.
        Animator walker = SceneObject.Find("Character2")!.GetComponent<Animator>()!;
        if (!walker.GetCurrentAnimatorStateInfo(0).IsName("Walk") || walker.GetComponent<Footsteps>()!.count == 0)
            throw new InvalidOperationException("the characters do not walk: the benchmark would measure nothing");
    }

    [GlobalCleanup(Target = nameof(Animators200))]
    public void CleanupAnimators() => _animWorld.Dispose();

    [Benchmark]
    public void Animators200()
    {
        _animTime += 1f / 60f;
        // x sweeps between 0 and 40 across the grid; 1.6 is the heads' rest height (0.9 + 0.7).
        _lookTarget.position = new Vector3(MathF.Sin(_animTime) * 20f + 20f, 1.6f, 10f);
        _animWorld.Tick(1f / 60f);
    }

    static SceneNode Part(SceneNode parent, string name, Vector3 at)
    {
        SceneNode n = new SceneObject(name).node;
        n.SetParent(parent, false);
        n.localPosition = at;
        return n;
    }

    /// <summary>
    /// Climbs from each start directory to the root and returns the assets folder itself, as
    /// assetRoot needs, not the json file found in it.
    /// </summary>
    static string FindAssets()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "animators", "character.json"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("no assets/animators/character.json above the benchmark");
    }
}
