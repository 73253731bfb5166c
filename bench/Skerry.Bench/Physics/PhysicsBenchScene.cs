using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Skerry.Bench;

/// <summary>
/// 2,000 mixed colliders (boxes rotated and non-uniformly sized, spheres, capsules, small closed meshes) scattered over
/// an island-sized volume, built both as a Skerry world and, shape for shape, as a Jitter2 world of static bodies.
/// </summary>
internal sealed class PhysicsBenchScene
{
    public const int ColliderCount = 2000;
    public const int QueryCount = 1000;
    const float Extent = 60f;

    public readonly World world;
    public readonly JWorld jitter;
    public readonly Vector3[] origins = new Vector3[QueryCount];
    public readonly Vector3[] directions = new Vector3[QueryCount];
    public readonly Vector3[] centres = new Vector3[QueryCount];
    public readonly Vector3[] halfExtents = new Vector3[QueryCount];
    public readonly Quaternion[] orientations = new Quaternion[QueryCount];
    public readonly float[] radii = new float[QueryCount];
    public const float RayLength = 2000f;

    public PhysicsBenchScene(int seed = 20)
    {
        World.Current?.Dispose();
        world = new World(new WorldOptions { assetRoot = Path.GetTempPath(), deterministic = true });
        jitter = new JWorld();
        var r = new System.Random(seed);
        Mesh pyramid = Pyramid();
        for (int i = 0; i < ColliderCount; i++)
        {
            Vector3 p = new(F(r, -Extent, Extent), F(r, 0f, 12f), F(r, -Extent, Extent));
            Quaternion q = Quaternion.Normalize(new Quaternion(F(r, -1, 1), F(r, -1, 1), F(r, -1, 1), F(r, -1, 1)));
            var o = new SceneObject("c" + i);
            o.node.position = p;
            o.node.rotation = q;
            RigidBody body = jitter.CreateRigidBody();
            switch (i % 10)
            {
                case < 4:
                {
                    Vector3 size = new(F(r, 0.5f, 4f), F(r, 0.5f, 2f), F(r, 0.5f, 4f));
                    o.AddComponent<BoxCollider>().size = size;
                    body.AddShape(new BoxShape(J(size)));
                    break;
                }
                case < 6:
                {
                    float radius = F(r, 0.3f, 1.5f);
                    o.AddComponent<SphereCollider>().radius = radius;
                    body.AddShape(new SphereShape(radius));
                    break;
                }
                case < 9:
                {
                    float radius = F(r, 0.3f, 0.8f), height = 2f * radius + F(r, 0.2f, 2f);
                    var c = o.AddComponent<CapsuleCollider>();
                    c.radius = radius;
                    c.height = height;
                    body.AddShape(new CapsuleShape(radius, height - 2f * radius));
                    break;
                }
                default:
                {
                    Vector3 scale = new(F(r, 0.5f, 3f), F(r, 0.5f, 2f), F(r, 0.5f, 3f));
                    o.node.localScale = scale;
                    o.AddComponent<MeshCollider>().sharedMesh = pyramid;
                    var mesh = new TriangleMesh(Triangles(pyramid, scale), true);
                    for (int t = 0; t < mesh.Indices.Length; t++) body.AddShape(new TriangleShape(mesh, t), MassInertiaUpdateMode.Preserve);
                    break;
                }
            }
            body.Position = J(p);
            body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            body.MotionType = MotionType.Static;
        }
        jitter.Step(1f / 60f, false);

        for (int i = 0; i < QueryCount; i++)
        {
            // Half the rays come down from a camera onto the field, half cross it in any direction.
            if (i % 2 == 0)
            {
                origins[i] = new Vector3(F(r, -20, 20), 40f, F(r, -80, -60));
                Vector3 target = new(F(r, -Extent, Extent), 0f, F(r, -Extent, Extent));
                directions[i] = Vector3.Normalize(target - origins[i]);
            }
            else
            {
                // Outside every collider: a ray that starts inside a solid does not hit it here, but does in Jitter2.
                do origins[i] = new Vector3(F(r, -Extent, Extent), F(r, 0f, 12f), F(r, -Extent, Extent));
                while (InsideAny(origins[i]));
                directions[i] = Vector3.Normalize(new Vector3(F(r, -1, 1), F(r, -0.3f, 0.3f), F(r, -1, 1)) + new Vector3(1e-3f));
            }
            centres[i] = new Vector3(F(r, -Extent, Extent), F(r, 0f, 12f), F(r, -Extent, Extent));
            halfExtents[i] = new Vector3(F(r, 0.5f, 2f), F(r, 0.5f, 2f), F(r, 0.5f, 2f));
            orientations[i] = Rotations.Euler(0f, F(r, 0f, 360f), 0f);
            radii[i] = F(r, 0.5f, 2.5f);
        }
    }

    static bool InsideAny(Vector3 p)
    {
        foreach (Collider c in SceneObject.FindObjectsOfType<Collider>())
            if (c.bounds.Contains(p)) return true;
        return false;
    }

    static float F(System.Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>A closed square pyramid, in the engine's winding.</summary>
    static Mesh Pyramid()
    {
        var m = new Mesh
        {
            name = "pyramid",
            vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(0, 1, 0)],
            // Each triangle's cross(b - a, c - a) points into the solid.
            triangles = [0, 2, 1, 0, 3, 2, 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4],
        };
        m.MarkModified();
        return m;
    }

    /// <summary>The mesh's triangles with the node's scale applied (the body carries position and rotation).</summary>
    static JTriangle[] Triangles(Mesh m, Vector3 scale)
    {
        var list = new JTriangle[m.triangles.Length / 3];
        for (int t = 0; t < list.Length; t++)
        {
            JVector a = J(m.vertices[m.triangles[3 * t]] * scale);
            JVector b = J(m.vertices[m.triangles[3 * t + 1]] * scale);
            JVector c = J(m.vertices[m.triangles[3 * t + 2]] * scale);
            // Jitter2 takes the other winding as the front; swap so both engines see the same outside.
            list[t] = new JTriangle(a, c, b);
        }
        return list;
    }

    /// <summary>Nearest hit distance through Jitter2's tree, or -1.</summary>
    public float JitterRay(int i)
    {
        bool hit = jitter.DynamicTree.RayCast(J(origins[i]), J(directions[i]), RayLength, null, null,
            out IDynamicTreeProxy? _, out JVector _, out float lambda);
        return hit ? lambda : -1f;
    }

    /// <summary>Nearest hit distance through Skerry, or -1.</summary>
    public float SkerryRay(int i)
        => Physics.Raycast(origins[i], directions[i], out RaycastHit hit, RayLength) ? hit.distance : -1f;

    /// <summary>Rays on which the two engines disagree by more than a hundredth of a unit.</summary>
    public int Disagreements(out int hits)
    {
        int bad = 0;
        hits = 0;
        for (int i = 0; i < QueryCount; i++)
        {
            float a = SkerryRay(i), b = JitterRay(i);
            if (a >= 0f) hits++;
            if ((a < 0f) != (b < 0f) || MathF.Abs(a - b) > 1e-2f) bad++;
        }
        return bad;
    }
}
