using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// A baked navigation mesh: rectangular regions over walkable ground, the portals between them and a bucket grid for
/// finding the regions near a point.
/// </summary>
/// <remarks>
/// Filled by a bake before it is handed over and never changed while it is in use, so a bake on a worker thread can
/// hand it over without locks. Once replaced it is kept as its data's spare and filled by a later bake, so re-baking
/// reuses its arrays; nothing reads a replaced mesh (agents find their place again after every swap). The search
/// buffers (<see cref="search"/>, the sample stamps) are made on first use, grow with the mesh and belong to the main
/// thread.
/// </remarks>
internal sealed partial class NavRegionMesh
{
    /// <summary>Regions 0 .. rectCount - 1 (the array may be longer).</summary>
    public NavRect[] rects = Array.Empty<NavRect>();
    /// <summary>Portals 0 .. portalCount - 1 (the array may be longer).</summary>
    public NavPortal[] portals = Array.Empty<NavPortal>();
    public int rectCount, portalCount;
    /// <summary>The agent settings the mesh was baked for.</summary>
    public float agentRadius, agentHeight, agentClimb, cellSize;

    float _gridX, _gridZ, _bucketSize;
    int _gridW, _gridH;
    int[] _bucketStart = Array.Empty<int>();
    int[] _bucketRects = Array.Empty<int>();
    int[] _bucketFill = Array.Empty<int>();
    int[]? _stamp;
    int _stampValue;
    NavSearch? _search;

    /// <summary>An empty mesh: every query on it fails.</summary>
    public static NavRegionMesh Empty(float radius, float height, float climb, float cellSize)
        => new NavRegionMesh().Fill(ReadOnlySpan<NavRect>.Empty, ReadOnlySpan<NavPortal>.Empty, radius, height, climb, cellSize);

    /// <summary>An empty mesh with room, and search buffers, for the contents of another.</summary>
    public static NavRegionMesh SizedLike(NavRegionMesh other)
    {
        var m = new NavRegionMesh
        {
            rects = new NavRect[other.rects.Length],
            portals = new NavPortal[other.portals.Length],
            _bucketStart = new int[other._bucketStart.Length],
            _bucketRects = new int[other._bucketRects.Length],
            _bucketFill = new int[other._bucketFill.Length],
            _stamp = new int[other.rects.Length],
        };
        m._search = new NavSearch(m);
        return m;
    }

    /// <summary>Replaces the contents with a bake's regions and portals (before the mesh is handed over).</summary>
    public NavRegionMesh Fill(ReadOnlySpan<NavRect> newRects, ReadOnlySpan<NavPortal> newPortals, float radius, float height, float climb, float cellSize)
    {
        rectCount = newRects.Length;
        portalCount = newPortals.Length;
        // Room to spare: the next bake of the same ground differs by a box or a door, so it fits without growing.
        if (rects.Length < rectCount) rects = new NavRect[rectCount + rectCount / 2 + 16];
        if (portals.Length < portalCount) portals = new NavPortal[portalCount + portalCount / 2 + 16];
        newRects.CopyTo(rects);
        newPortals.CopyTo(portals);
        agentRadius = radius;
        agentHeight = height;
        agentClimb = climb;
        this.cellSize = cellSize;
        if (_search != null && !_search.Fits(this)) _search = null;
        if (_stamp != null && _stamp.Length < rectCount) _stamp = null;

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < rectCount; i++)
        {
            minX = MathF.Min(minX, rects[i].minX);
            minZ = MathF.Min(minZ, rects[i].minZ);
            maxX = MathF.Max(maxX, rects[i].maxX);
            maxZ = MathF.Max(maxZ, rects[i].maxZ);
        }
        if (rectCount == 0) minX = minZ = maxX = maxZ = 0f;
        // Buckets of about 16 cells keep a handful of regions each on open ground.
        _bucketSize = MathF.Max(cellSize * 16f, 0.5f);
        _gridX = minX;
        _gridZ = minZ;
        _gridW = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / _bucketSize));
        _gridH = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / _bucketSize));
        int buckets = _gridW * _gridH;
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets + buckets / 2 + 16];
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < rectCount; i++)
            {
                BucketRange(rects[i].minX, rects[i].minZ, rects[i].maxX, rects[i].maxZ, out int bx0, out int bz0, out int bx1, out int bz1);
                for (int bz = bz0; bz <= bz1; bz++)
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * _gridW + bx;
                        if (pass == 0) _bucketStart[b + 1]++;
                        else _bucketRects[_bucketStart[b] + _bucketFill[b]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
                int entries = _bucketStart[buckets];
                if (_bucketRects.Length < entries) _bucketRects = new int[entries + entries / 2 + 16];
                if (_bucketFill.Length < buckets) _bucketFill = new int[_bucketStart.Length];
                Array.Clear(_bucketFill, 0, buckets);
            }
        }
        return this;
    }

    /// <summary>The search buffers, made on first use (main thread).</summary>
    public NavSearch search => _search ??= new NavSearch(this);

    void BucketRange(float minX, float minZ, float maxX, float maxZ, out int bx0, out int bz0, out int bx1, out int bz1)
    {
        bx0 = BucketIndex(minX - _gridX, _gridW);
        bz0 = BucketIndex(minZ - _gridZ, _gridH);
        bx1 = BucketIndex(maxX - _gridX, _gridW);
        bz1 = BucketIndex(maxZ - _gridZ, _gridH);
    }

    int BucketIndex(float offset, int count)
    {
        float f = offset / _bucketSize;
        if (!(f > 0f)) return 0;
        if (f >= count) return count - 1;
        return (int)f;
    }

    /// <summary>
    /// The region under a point: its x and z within <paramref name="slack"/> of the region and the point between
    /// <paramref name="below"/> under and <paramref name="above"/> over the ground. The closest in height wins.
    /// </summary>
    public int Locate(Vector3 p, float below, float above, float slack, out Vector3 onMesh)
    {
        onMesh = p;
        if (rectCount == 0) return -1;
        BucketRange(p.X - slack, p.Z - slack, p.X + slack, p.Z + slack, out int bx0, out int bz0, out int bx1, out int bz1);
        int best = -1;
        float bestDy = float.MaxValue;
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int b = bz * _gridW + bx;
                for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
                {
                    int r = _bucketRects[k];
                    ref readonly NavRect rect = ref rects[r];
                    if (p.X < rect.minX - slack || p.X > rect.maxX + slack || p.Z < rect.minZ - slack || p.Z > rect.maxZ + slack) continue;
                    float x = rect.ClampX(p.X), z = rect.ClampZ(p.Z);
                    float dy = p.Y - rect.HeightAt(x, z);
                    if (dy < -below || dy > above) continue;
                    float ady = MathF.Abs(dy);
                    if (ady < bestDy)
                    {
                        bestDy = ady;
                        best = r;
                        onMesh = new Vector3(x, p.Y - dy, z);
                    }
                }
            }
        return best;
    }

    /// <summary>A point of the region near p: p's projection onto the region's plane, clamped to the rectangle.</summary>
    public Vector3 ClosestPoint(int r, Vector3 p)
    {
        ref readonly NavRect rect = ref rects[r];
        float x = p.X, z = p.Z;
        if (rect.slopeX != 0f || rect.slopeZ != 0f)
        {
            // Plane: slopeX·x + slopeZ·z - y + c = 0; step along its normal.
            float d = rect.HeightAt(x, z) - p.Y;
            float k = d / (rect.slopeX * rect.slopeX + rect.slopeZ * rect.slopeZ + 1f);
            x -= rect.slopeX * k;
            z -= rect.slopeZ * k;
        }
        x = rect.ClampX(x);
        z = rect.ClampZ(z);
        return new Vector3(x, rect.HeightAt(x, z), z);
    }

    /// <summary>The nearest mesh point to p within maxDistance, or -1.</summary>
    public int Nearest(Vector3 p, float maxDistance, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.MaxValue;
        if (rectCount == 0) return -1;
        float reach = MathF.Min(maxDistance, 1e7f);
        BucketRange(p.X - reach, p.Z - reach, p.X + reach, p.Z + reach, out int bx0, out int bz0, out int bx1, out int bz1);
        _stamp ??= new int[rects.Length];
        if (++_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampValue = 1;
        }
        int best = -1;
        float bestSq = maxDistance * maxDistance;
        if (float.IsInfinity(maxDistance)) bestSq = float.MaxValue;
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int b = bz * _gridW + bx;
                for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
                {
                    int r = _bucketRects[k];
                    if (_stamp[r] == _stampValue) continue;
                    _stamp[r] = _stampValue;
                    ref readonly NavRect rect = ref rects[r];
                    float dx = MathF.Max(0f, MathF.Max(rect.minX - p.X, p.X - rect.maxX));
                    float dz = MathF.Max(0f, MathF.Max(rect.minZ - p.Z, p.Z - rect.maxZ));
                    if (dx * dx + dz * dz > bestSq) continue;
                    Vector3 q = ClosestPoint(r, p);
                    float sq = Vector3.DistanceSquared(p, q);
                    if (sq <= bestSq)
                    {
                        bestSq = sq;
                        best = r;
                        point = q;
                    }
                }
            }
        if (best >= 0) distance = MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>The up normal of a region's plane.</summary>
    public Vector3 Normal(int r) => Vector3.Normalize(new Vector3(-rects[r].slopeX, 1f, -rects[r].slopeZ));
}
