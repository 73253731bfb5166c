using System.Runtime.InteropServices;

namespace Skerry.Desktop;

/// <summary>
/// The GPU copy of each engine <see cref="Mesh"/>: uploaded on first draw, uploaded again when the mesh's version
/// changes, unloaded once no draw has used it for a while. The copy is unwelded with a normal per face
/// (<see cref="FaceNormals"/>); the mesh itself, which physics and navigation read, is left as it is.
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
        public int count;
    }

    /// <summary>What a draw needs of an uploaded mesh.</summary>
    public readonly struct Gpu
    {
        public readonly uint vao;
        public readonly int count;

        public Gpu(uint vao, int count)
        {
            this.vao = vao;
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
        return new Gpu(e.gpu.VaoId, e.count);
    }

    static void Upload(Mesh mesh, ref Entry e)
    {
        e = default;
        e.version = mesh.version;
        // Unwelded, one normal per face (see FaceNormals): no vertex is shared, so there is no index buffer either.
        int vertexCount = FaceNormals.VertexCount(mesh);
        if (vertexCount == 0) return;
        var m = new Raylib_cs.Mesh { VertexCount = vertexCount, TriangleCount = vertexCount / 3 };
        m.Vertices = Alloc<float>(vertexCount * 3);
        m.Normals = Alloc<float>(vertexCount * 3);
        m.TexCoords = Alloc<float>(vertexCount * 2);
        m.Colors = Alloc<byte>(vertexCount * 4);
        FaceNormals.Unweld(mesh, new Span<float>(m.Vertices, vertexCount * 3), new Span<float>(m.Normals, vertexCount * 3),
            new Span<float>(m.TexCoords, vertexCount * 2));
        FaceNormals.Shades(mesh, new Span<byte>(m.Colors, vertexCount * 4));
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU has its copy; raylib's UnloadMesh frees whatever CPU arrays are left, so drop them now.
        Free(ref m.Vertices);
        Free(ref m.Normals);
        Free(ref m.TexCoords);
        Free(ref m.Colors);
        e.gpu = m;
        e.count = vertexCount;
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
