using System.Numerics;

namespace Skerry.Engine;

internal enum NavShapeKind : byte { Box, Sphere, Capsule }

/// <summary>One collider in world space, copied out of the scene for a bake.</summary>
internal struct NavShape
{
    public NavShapeKind kind;
    /// <summary>Box: world to box-local space, and the box's local bounds.</summary>
    public Matrix4x4 worldToLocal;
    public Vector3 lo, hi;
    /// <summary>Sphere: centre a. Capsule: the segment a to b.</summary>
    public Vector3 a, b;
    public float radius;
    /// <summary>World bounds.</summary>
    public Vector3 min, max;
}

/// <summary>
/// Everything a bake reads: the agent settings and a snapshot of the collected geometry in world space.
/// </summary>
/// <remarks>
/// Taken on the main thread; the bake (on a worker thread or not) touches nothing else. Snapshots are pooled: a bake
/// gives its own back when done, so taking one allocates nothing once the pool has what the bakes in flight need.
/// </remarks>
internal sealed class NavBakeInput
{
    static readonly Stack<NavBakeInput> Pool = new();

    public float agentRadius = 0.5f, agentHeight = 2f, agentClimb = 0.4f, agentSlope = 45f, cellSize = 0.125f;
    public readonly List<NavShape> shapes = new();
    /// <summary>World-space triangles, nine floats each, front faces up or out.</summary>
    public readonly List<float> triangles = new();

    /// <summary>World bounds of all the geometry.</summary>
    public Vector3 min = new(float.MaxValue), max = new(float.MinValue);

    /// <summary>An empty snapshot with the default settings (any thread).</summary>
    public static NavBakeInput Take()
    {
        lock (Pool)
        {
            if (Pool.Count > 0) return Pool.Pop();
        }
        return new NavBakeInput();
    }

    /// <summary>Hands a snapshot back once its bake is done with it (any thread).</summary>
    public static void Give(NavBakeInput input)
    {
        input.shapes.Clear();
        input.triangles.Clear();
        input.min = new Vector3(float.MaxValue);
        input.max = new Vector3(float.MinValue);
        lock (Pool)
        {
            if (Pool.Count < 4) Pool.Push(input);
        }
    }

    void Grow(Vector3 lo, Vector3 hi)
    {
        min = Vector3.Min(min, lo);
        max = Vector3.Max(max, hi);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Finite(in Matrix4x4 m)
        => float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);

    /// <summary>A box of local centre and size under a local-to-world matrix (any rotation, scale or shear).</summary>
    public void AddBox(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        size = Vector3.Abs(size);
        if (!Finite(localToWorld) || !Finite(center) || !Finite(size)) return;
        int flat = (size.X <= 0f ? 1 : 0) + (size.Y <= 0f ? 1 : 0) + (size.Z <= 0f ? 1 : 0);
        if (flat > 1) return;
        if (MathF.Abs(localToWorld.GetDeterminant()) < 1e-12f || !Matrix4x4.Invert(localToWorld, out Matrix4x4 inv)) return;
        Vector3 lo = center - size * 0.5f, hi = center + size * 0.5f;
        Vector3 wmin = new(float.MaxValue), wmax = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            Vector3 w = Vector3.Transform(c, localToWorld);
            wmin = Vector3.Min(wmin, w);
            wmax = Vector3.Max(wmax, w);
        }
        shapes.Add(new NavShape { kind = NavShapeKind.Box, worldToLocal = inv, lo = lo, hi = hi, min = wmin, max = wmax });
        Grow(wmin, wmax);
    }

    /// <summary>A sphere in world space.</summary>
    public void AddSphere(Vector3 center, float radius)
    {
        if (!Finite(center) || !(radius > 0f) || !float.IsFinite(radius)) return;
        var r = new Vector3(radius);
        shapes.Add(new NavShape { kind = NavShapeKind.Sphere, a = center, radius = radius, min = center - r, max = center + r });
        Grow(center - r, center + r);
    }

    /// <summary>A capsule in world space: the segment between the cap centres and the radius.</summary>
    public void AddCapsule(Vector3 a, Vector3 b, float radius)
    {
        if (!Finite(a) || !Finite(b) || !(radius > 0f) || !float.IsFinite(radius)) return;
        var r = new Vector3(radius);
        Vector3 lo = Vector3.Min(a, b) - r, hi = Vector3.Max(a, b) + r;
        shapes.Add(new NavShape { kind = NavShapeKind.Capsule, a = a, b = b, radius = radius, min = lo, max = hi });
        Grow(lo, hi);
    }

    /// <summary>A mesh's triangles under a local-to-world matrix, turned so that their front faces up or out.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 localToWorld)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        if (v == null || t == null || !Finite(localToWorld)) return;
        bool flip = FrontIsClockwise(mesh) ^ (localToWorld.GetDeterminant() < 0f);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int i0 = t[i], i1 = t[i + 1], i2 = t[i + 2];
            if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) continue;
            Vector3 p0 = Vector3.Transform(v[i0], localToWorld);
            Vector3 p1 = Vector3.Transform(v[flip ? i2 : i1], localToWorld);
            Vector3 p2 = Vector3.Transform(v[flip ? i1 : i2], localToWorld);
            if (!Finite(p0) || !Finite(p1) || !Finite(p2)) continue;
            triangles.Add(p0.X); triangles.Add(p0.Y); triangles.Add(p0.Z);
            triangles.Add(p1.X); triangles.Add(p1.Y); triangles.Add(p1.Z);
            triangles.Add(p2.X); triangles.Add(p2.Y); triangles.Add(p2.Z);
            Grow(Vector3.Min(p0, Vector3.Min(p1, p2)), Vector3.Max(p0, Vector3.Max(p1, p2)));
        }
    }

    /// <summary>
    /// Whether the mesh's front faces wind the other way from cross(b - a, c - a): decided by its normals when it has
    /// them; else an open surface (its area vectors do not cancel) is taken to face up, and a closed one to face out.
    /// </summary>
    static bool FrontIsClockwise(Mesh mesh)
    {
        Vector3[] v = mesh.vertices;
        Vector3[] nrm = mesh.normals;
        int[] t = mesh.triangles;
        if (v.Length == 0) return false;
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < v.Length; i++) centre += v[i];
        centre /= v.Length;
        double agree = 0, volume = 0, up = 0, scale = 0;
        bool haveNormals = nrm != null && nrm.Length == v.Length;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int i0 = t[i], i1 = t[i + 1], i2 = t[i + 2];
            if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) continue;
            Vector3 c = Vector3.Cross(v[i1] - v[i0], v[i2] - v[i0]);
            if (haveNormals) agree += Vector3.Dot(c, nrm![i0] + nrm[i1] + nrm[i2]);
            volume += Vector3.Dot(v[i0] - centre, c);
            up += c.Y;
            scale += c.Length();
        }
        if (!(scale > 0)) return false;
        if (haveNormals && Math.Abs(agree) > 1e-6 * scale) return agree < 0;
        if (Math.Abs(up) > 0.1 * scale) return up < 0;
        return volume < 0;
    }
}
