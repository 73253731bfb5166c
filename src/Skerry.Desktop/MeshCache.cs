using System.Numerics;
using System.Runtime.InteropServices;

namespace Skerry.Desktop;

/// <summary>
/// The GPU copy of each engine <see cref="Mesh"/>: uploaded on first draw, uploaded again when the mesh's version
/// changes, unloaded once no draw has used it for a while.
/// </summary>
/// <remarks>Main thread. Dispose unloads every copy.</remarks>
internal sealed unsafe class MeshCache : IDisposable
{
    const int UnusedFrames = 600;

    struct Entry
    {
        public Raylib_cs.Mesh gpu;
        public int version;
        public int lastUsedFrame;
        public bool indexed;
        public int count;
    }

    /// <summary>What a draw needs of an uploaded mesh.</summary>
    public readonly struct Gpu
    {
        public readonly uint vao;
        public readonly bool indexed;
        public readonly int count;

        public Gpu(uint vao, bool indexed, int count)
        {
            this.vao = vao;
            this.indexed = indexed;
            this.count = count;
        }
    }

    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _sweep = new();

    public int count => _entries.Count;

    /// <summary>The uploaded mesh (count 0: nothing to draw).</summary>
    public Gpu Get(Mesh mesh, int frame)
    {
        ref Entry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out bool exists);
        if (exists && e.version != mesh.version)
        {
            Raylib_cs.Raylib.UnloadMesh(e.gpu);
            exists = false;
        }
        if (!exists) Upload(mesh, ref e);
        e.lastUsedFrame = frame;
        return new Gpu(e.gpu.VaoId, e.indexed, e.count);
    }

    static void Upload(Mesh mesh, ref Entry e)
    {
        e = default;
        e.version = mesh.version;
        Vector3[] v = mesh.vertices;
        int[] tris = mesh.triangles;
        if (v.Length == 0 || tris.Length < 3) return;
        // raylib's index buffer holds 16-bit indices: larger meshes are drawn from an unindexed copy.
        bool indexed = v.Length <= ushort.MaxValue;
        int vertexCount = indexed ? v.Length : tris.Length - tris.Length % 3;
        var m = new Raylib_cs.Mesh { VertexCount = vertexCount, TriangleCount = tris.Length / 3 };
        m.Vertices = Alloc<float>(vertexCount * 3);
        m.Normals = Alloc<float>(vertexCount * 3);
        m.TexCoords = Alloc<float>(vertexCount * 2);
        Vector3[] n = mesh.normals;
        Vector2[] uv = mesh.uv;
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : tris[i];
            if ((uint)src >= (uint)v.Length) src = 0;
            Write3(m.Vertices, i, v[src]);
            Write3(m.Normals, i, src < n.Length ? n[src] : Vector3.UnitY);
            Vector2 t = src < uv.Length ? uv[src] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            int ni = m.TriangleCount * 3;
            m.Indices = Alloc<ushort>(ni);
            for (int i = 0; i < ni; i++) m.Indices[i] = (uint)tris[i] < (uint)v.Length ? (ushort)tris[i] : (ushort)0;
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU has its copy; raylib's UnloadMesh frees whatever CPU arrays are left, so drop them now.
        Free(ref m.Vertices);
        Free(ref m.Normals);
        Free(ref m.TexCoords);
        Free(ref m.Indices);
        e.gpu = m;
        e.indexed = indexed;
        e.count = indexed ? m.TriangleCount * 3 : vertexCount;
    }

    static void Write3(float* dst, int i, Vector3 p)
    {
        dst[i * 3] = p.X;
        dst[i * 3 + 1] = p.Y;
        dst[i * 3 + 2] = p.Z;
    }

    static T* Alloc<T>(int n) where T : unmanaged => (T*)Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(T)));

    static void Free<T>(ref T* p) where T : unmanaged
    {
        if (p == null) return;
        Raylib_cs.Raylib.MemFree(p);
        p = null;
    }

    /// <summary>Unloads meshes no draw has used for a while.</summary>
    public void Sweep(int frame)
    {
        _sweep.Clear();
        foreach (KeyValuePair<Mesh, Entry> kv in _entries)
            if (frame - kv.Value.lastUsedFrame > UnusedFrames) _sweep.Add(kv.Key);
        foreach (Mesh m in _sweep)
        {
            Raylib_cs.Raylib.UnloadMesh(_entries[m].gpu);
            _entries.Remove(m);
        }
        _sweep.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Raylib_cs.Raylib.UnloadMesh(e.gpu);
        _entries.Clear();
    }
}
