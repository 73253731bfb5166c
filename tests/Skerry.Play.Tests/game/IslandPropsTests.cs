/*
 * Plays each island in a scene started from a stored level and checks what is drawn against
 * colliders, box lanes, the nav mesh and layers. OnIsland builds the scene, and Current then reads
 * the island through the global GenerateGround instance, so it is only usable while that scene is
 * alive. The two theories gather faults in a list and assert once at the end, so a single run
 * reports every offender. The last test compares vertex colours on island 1 alone.
 */
using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>Each island's props and drawn forms against its real play: the walkable surface, the box lanes, the sea.</summary>
public class IslandPropsTests
{
    /// <summary>
    /// The level is stored before the scene is built so that the scene starts on that island; the
    /// assert stops a test that would otherwise measure the wrong one. The caller disposes the
    /// scene.
    /// </summary>
    static GameScene OnIsland(int island)
    {
        var store = new MemorySettingsStore();
        store.SetInt("level", island);
        var g = new GameScene(settings: store, framesFirst: 3);
        Assert.Equal(island, GenerateGround.Instance!.currentIslandIndex);
        return g;
    }

    static SceneObject Current => GenerateGround.Instance!.GetCurrentIsland()!.sceneObject;

    public static TheoryData<int> Islands => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Islands))]
    public void Props_stand_on_the_ground_above_the_sea_off_the_walkable_surface_and_out_of_every_box_lane(int island)
    {
        using GameScene g = OnIsland(island);
        PropScatter scatter = Current.GetComponentInChildren<PropScatter>()!;
        // A minimum count, so that the loop below cannot pass merely because few or no props were
        // scattered.
        Assert.True(scatter.placements.Count >= 25, $"only {scatter.placements.Count} props");
        float sea = SceneObject.FindObjectOfType<MistSheet>()!.node.position.Y;
        // The lanes from the boxes and the pads they stop or turn on, found here on their own.
        var lanes = new List<Vector3>();
        foreach (MovingBox b in Current.GetComponentsInChildren<MovingBox>(true)) lanes.Add(b.node.position);
        foreach (BoxDestinyTrigger t in Current.GetComponentsInChildren<BoxDestinyTrigger>(true)) lanes.Add(t.node.position);
        foreach (BoxRotationTrigger t in Current.GetComponentsInChildren<BoxRotationTrigger>(true)) lanes.Add(t.node.position);
        var faults = new List<string>();
        foreach (PropScatter.Placement p in scatter.placements)
        {
            if (p.foot.Y < sea + 0.1f) faults.Add($"{p.kind} at {p.foot} below the sea");
            // Resting on a collider's top, not floating and not sunk.
            if (!Physics.Raycast(p.foot + Vector3.UnitY * 0.3f, -Vector3.UnitY, out RaycastHit hit, 0.6f) || MathF.Abs(hit.point.Y - p.foot.Y) > 0.03f)
                faults.Add($"{p.kind} at {p.foot} not on the ground ({hit.collider?.sceneObject.name} at {hit.point.Y})");
            foreach (Vector3 l in lanes)
            {
                // A lane runs along both X and Z through its point, with no end, but only within
                // 2.5 units of height. For a prop of radius 0.4 and a point at X 3, a foot between
                // X 1.6 and 4.4 is a fault, and likewise for Z.
                bool near = MathF.Abs(p.foot.Y - l.Y) < 2.5f;
                if (near && (MathF.Abs(p.foot.X - l.X) < 1f + p.footRadius || MathF.Abs(p.foot.Z - l.Z) < 1f + p.footRadius))
                    faults.Add($"{p.kind} at {p.foot} in the lane through {l}");
            }
            // Only solid props need to keep off the walkable surface; the checks above have
            // already run for the others.
            if (!p.solid) continue;
            if (NavMesh.SamplePosition(p.foot, out NavMeshHit nav, 1.5f, NavMesh.AllAreas))
            {
                float d = Vector2.Distance(new(nav.position.X, nav.position.Z), new(p.foot.X, p.foot.Z));
                // The nearest walkable point counts only within 1 unit of height, so a terrace
                // above or below is ignored. With radius 0.5, a point 0.3 away is a fault and one
                // 0.5 away is not.
                if (MathF.Abs(nav.position.Y - p.foot.Y) < 1f && d < p.footRadius) faults.Add($"{p.kind} at {p.foot} on the walkable surface ({d:0.00} from it)");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void Dressing_leaves_every_collider_and_layer_as_the_part_has_it_and_dresses_nothing_that_moves(int island)
    {
        using GameScene g = OnIsland(island);
        var faults = new List<string>();
        int dressed = 0;
        foreach (MeshRenderer r in Current.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!IslandDressing.IsDressed(r)) continue;
            dressed++;
            // Parents are searched too, so a plain block hanging under a box or door counts as
            // moving.
            if (r.GetComponentInParent<MovingBox>() != null || r.GetComponentInParent<Activable>() != null || r.GetComponentInParent<Door>() != null)
                faults.Add(r.sceneObject.name + " moves but was dressed");
        }
        // What the dressing adds draws only: no collider under it, and on the decor layer.
        foreach (SceneObject o in Added())
        {
            if (o.GetComponentInChildren<Collider>(true) != null) faults.Add(o.name + " has a collider");
            if (o.layer != 2) faults.Add(o.name + " on layer " + o.layer);
        }
        Assert.True(dressed > 5, $"only {dressed} dressed");
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Finds the added objects by mesh name ending or object name prefix, so these strings must
        // stay in step with the names the dressing gives.
        static IEnumerable<SceneObject> Added()
        {
            foreach (MeshRenderer r in Current.GetComponentsInChildren<MeshRenderer>(true))
                if (r.mesh != null && (r.mesh.name.EndsWith(" (cliff)", StringComparison.Ordinal) || r.mesh.name.EndsWith(" (foam)", StringComparison.Ordinal)
                    || r.sceneObject.name.StartsWith("Props ", StringComparison.Ordinal)))
                    yield return r.sceneObject;
        }
    }

    [Fact]
    public void The_foot_of_the_Steps_terrace_is_darker_than_the_open_ground()
    {
        using GameScene g = OnIsland(1);
        MeshRenderer ground = Current.node.Find("Ground")!.sceneObject.GetComponent<MeshRenderer>()!;
        Mesh m = ground.mesh!;
        Matrix4x4 w = ground.node.localToWorldMatrix;
        float terraceFoot = Current.node.Find("Terrace")!.sceneObject.GetComponent<Collider>()!.bounds.min.Z;
        // Returns the lowest green value among the vertices whose world position matches. With no
        // match it returns float.MaxValue, so an empty band at the foot fails the test.
        float Darkest(Func<Vector3, bool> where)
        {
            float best = float.MaxValue;
            for (int i = 0; i < m.vertices.Length; i++)
            {
                Vector3 p = Vector3.Transform(m.vertices[i], w);
                if (where(p)) best = MathF.Min(best, m.colors[i].g);
            }
            return best;
        }
        // Slightly under the highest point, so the strict comparison keeps the top surface's
        // vertices and drops those lower down the sides.
        float top = ground.bounds.max.Y - 0.01f;
        float atFoot = Darkest(p => p.Y > top && MathF.Abs(p.Z - terraceFoot) < 0.2f);
        float open = Darkest(p => p.Y > top && terraceFoot - p.Z > 4f && terraceFoot - p.Z < 6f && MathF.Abs(p.X - Current.node.position.X) < 4f);
        // The foot must be over 15% darker: with 0.6 in the open, it has to be below 0.51.
        Assert.True(atFoot < open * 0.85f, $"foot {atFoot}, open {open}");
    }
}
