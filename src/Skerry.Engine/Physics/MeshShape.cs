using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skerry.Engine;

/// <summary>
/// The triangles of a <see cref="Mesh"/> in its local space with a bounding-volume hierarchy over them, built once
/// per mesh and shared by every collider that uses it.
/// </summary>
/// <remarks>
/// Rebuilt when the mesh's vertex or index array is replaced or <see cref="Mesh.MarkModified"/> moved its version.
/// Triangles with indices out of range or no area are left out. Triangles are stored as b and c swapped from the
/// mesh's winding (whose cross(b − a, c − a) points inward), so that here cross(b − a, c − a) is the outward normal.
/// Main thread only.
/// </remarks>
internal sealed class MeshShape
{
    const int LeafSize = 4;
    static readonly ConditionalWeakTable<Mesh, MeshShape> Cache = new();

    internal struct Node
    {
        public Vector3 min;
        /// <summary>Leaf: first triangle. Inner: index of the second child (the first follows this node).</summary>
        public int start;
        public Vector3 max;
        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int count;
    }

    readonly Vector3[] _sourceVertices;
    readonly int[] _sourceTriangles;
    readonly int _sourceVersion;
    internal readonly Vector3[] a, b, c;
    internal readonly Node[] nodes;
    readonly int _height;
    public readonly Vector3 min, max;

    public int triangleCount => a.Length;

    /// <summary>The shape for a mesh, from the cache while its arrays are the same.</summary>
    public static MeshShape For(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out MeshShape? s) && ReferenceEquals(s._sourceVertices, mesh.vertices)
            && ReferenceEquals(s._sourceTriangles, mesh.triangles) && s._sourceVersion == mesh.version)
            return s;
        s = new MeshShape(mesh.vertices ?? Array.Empty<Vector3>(), mesh.triangles ?? Array.Empty<int>(), mesh.version);
        Cache.AddOrUpdate(mesh, s);
        return s;
    }

    MeshShape(Vector3[] vertices, int[] triangles, int version)
    {
        _sourceVertices = vertices;
        _sourceTriangles = triangles;
        _sourceVersion = version;
        var kept = new List<int>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length) continue;
            Vector3 p0 = vertices[i0], p1 = vertices[i1], p2 = vertices[i2];
            if (!Geometry.IsFinite(p0) || !Geometry.IsFinite(p1) || !Geometry.IsFinite(p2)) continue;
            if (Vector3.Cross(p1 - p0, p2 - p0).LengthSquared() <= 0f) continue;
            kept.Add(t);
        }
        int n = kept.Count;
        var order = new int[n];
        var centroids = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            int t = kept[i];
            centroids[i] = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f;
        }
        var built = new List<Node>(Math.Max(1, 2 * n / LeafSize));
        if (n > 0) Build(built, order, centroids, 0, n, vertices, triangles, kept);
        nodes = built.ToArray();
        a = new Vector3[n];
        b = new Vector3[n];
        c = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int t = kept[order[i]];
            a[i] = vertices[triangles[t]];
            b[i] = vertices[triangles[t + 2]];
            c[i] = vertices[triangles[t + 1]];
        }
        _height = Height(nodes);
        if (nodes.Length > 0)
        {
            min = nodes[0].min;
            max = nodes[0].max;
        }
    }

    /// <summary>A shape over a hierarchy made by hand (the first child follows its parent), for checking the walk.</summary>
    internal MeshShape(Node[] nodes, Vector3[] a, Vector3[] b, Vector3[] c)
    {
        _sourceVertices = Array.Empty<Vector3>();
        _sourceTriangles = Array.Empty<int>();
        this.nodes = nodes;
        this.a = a;
        this.b = b;
        this.c = c;
        _height = Height(nodes);
        if (nodes.Length > 0)
        {
            min = nodes[0].min;
            max = nodes[0].max;
        }
    }

    /// <summary>Top-down median split on the longest axis of the centroids; the first child follows its parent.</summary>
    static void Build(List<Node> nodes, int[] order, Vector3[] centroids, int start, int count,
        Vector3[] vertices, int[] triangles, List<int> kept)
    {
        Vector3 bmin = new(float.MaxValue), bmax = new(float.MinValue);
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int t = kept[order[i]];
            for (int k = 0; k < 3; k++)
            {
                Vector3 v = vertices[triangles[t + k]];
                bmin = Vector3.Min(bmin, v);
                bmax = Vector3.Max(bmax, v);
            }
            cmin = Vector3.Min(cmin, centroids[order[i]]);
            cmax = Vector3.Max(cmax, centroids[order[i]]);
        }
        int self = nodes.Count;
        nodes.Add(new Node { min = bmin, max = bmax, start = start, count = count });
        if (count <= LeafSize) return;
        Vector3 ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        Array.Sort(order, start, count, new AxisComparer(centroids, axis));
        int half = count / 2;
        Build(nodes, order, centroids, start, half, vertices, triangles, kept);
        int second = nodes.Count;
        Build(nodes, order, centroids, start + half, count - half, vertices, triangles, kept);
        nodes[self] = new Node { min = bmin, max = bmax, start = second, count = 0 };
    }

    sealed class AxisComparer(Vector3[] centroids, int axis) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            float a = Component(centroids[x]), b = Component(centroids[y]);
            return a < b ? -1 : a > b ? 1 : x.CompareTo(y);
        }

        float Component(Vector3 v) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    }

    /// <summary>
    /// Nearest front-facing triangle hit along a local ray, with the (unnormalised) outward normal (direction not normalised: t is in its units), within tMax.
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float tMax, out float t, out Vector3 normal)
    {
        var query = new RayQuery { o = o, d = d, inv = RayMath.SafeInverse(d), t = tMax, shape = this };
        Walk(ref query);
        t = query.t;
        normal = query.normal;
        return query.hit;
    }

    /// <summary>Visits the triangles whose boxes overlap a local box until the visitor returns true.</summary>
    public bool AnyTriangle<T>(Vector3 qmin, Vector3 qmax, ref T visitor) where T : struct, ITriangleVisitor
    {
        var query = new BoxQuery<T> { qmin = qmin, qmax = qmax, visitor = visitor, shape = this };
        bool stopped = Walk(ref query);
        visitor = query.visitor;
        return stopped;
    }

    /// <summary>
    /// The one depth-first walk of the hierarchy: every node the query accepts is opened and no subtree is ever left
    /// out, whatever the tree's depth (the stack is sized from the height measured at build). True when the query
    /// stopped the walk.
    /// </summary>
    bool Walk<T>(ref T query) where T : struct, INodeQuery
    {
        if (nodes.Length == 0) return false;
        int need = _height + 2;
        Span<int> stack = need <= 64 ? stackalloc int[64] : new int[need];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int index = stack[--sp];
            ref Node node = ref nodes[index];
            if (!query.Enters(in node)) continue;
            if (node.count > 0)
            {
                if (query.Leaf(node.start, node.count)) return true;
            }
            else
            {
                stack[sp++] = node.start;
                stack[sp++] = index + 1;
            }
        }
        return false;
    }

    /// <summary>The longest chain of inner nodes from the root: the walk keeps at most one pending node per level.</summary>
    static int Height(Node[] nodes)
    {
        if (nodes.Length == 0) return 0;
        var depth = new int[nodes.Length];
        int height = 0;
        // Children always come after their parent, so one forward pass sees each parent's depth first.
        for (int i = 0; i < nodes.Length; i++)
        {
            height = Math.Max(height, depth[i]);
            if (nodes[i].count > 0) continue;
            depth[i + 1] = depth[i] + 1;
            depth[nodes[i].start] = depth[i] + 1;
        }
        return height;
    }

    interface INodeQuery
    {
        bool Enters(in Node node);
        bool Leaf(int start, int count);
    }

    struct RayQuery : INodeQuery
    {
        public Vector3 o, d, inv, normal;
        public float t;
        public bool hit;
        public MeshShape shape;

        public readonly bool Enters(in Node node) => RayMath.SlabHit(o, inv, node.min, node.max, t, out _);

        public bool Leaf(int start, int count)
        {
            Vector3[] a = shape.a, b = shape.b, c = shape.c;
            for (int i = start; i < start + count; i++)
            {
                if (RayMath.Triangle(o, d, a[i], b[i], c[i], t, out float ti))
                {
                    t = ti;
                    normal = Vector3.Cross(b[i] - a[i], c[i] - a[i]);
                    hit = true;
                }
            }
            return false;
        }
    }

    struct BoxQuery<T> : INodeQuery where T : struct, ITriangleVisitor
    {
        public Vector3 qmin, qmax;
        public T visitor;
        public MeshShape shape;

        public readonly bool Enters(in Node node) =>
            !(node.max.X < qmin.X || node.min.X > qmax.X || node.max.Y < qmin.Y || node.min.Y > qmax.Y
              || node.max.Z < qmin.Z || node.min.Z > qmax.Z);

        public bool Leaf(int start, int count)
        {
            for (int i = start; i < start + count; i++)
                if (visitor.Visit(shape.a[i], shape.b[i], shape.c[i])) return true;
            return false;
        }
    }
}

/// <summary>Receives candidate triangles of a mesh query, in the mesh's local space; true stops the walk.</summary>
internal interface ITriangleVisitor
{
    bool Visit(Vector3 a, Vector3 b, Vector3 c);
}
