using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// Path search over one mesh's regions: A* through the portals, then a funnel pass that pulls the path tight around
/// the corners of the corridor. All buffers are sized to the mesh, so a search allocates nothing.
/// </summary>
/// <remarks>Main thread only (one set of buffers per mesh).</remarks>
internal sealed class NavSearch
{
    readonly NavRegionMesh _mesh;
    readonly float[] _g;
    readonly float[] _entryX, _entryZ;
    readonly int[] _parent, _parentPortal;
    readonly int[] _seen;
    readonly bool[] _closed;
    int _seenValue;
    readonly float[] _heapKey;
    readonly int[] _heapNode;
    int _heapCount;
    readonly int[] _corridor;
    readonly Vector2[] _left, _right;
    readonly int[] _portalRect;

    public NavSearch(NavRegionMesh mesh)
    {
        _mesh = mesh;
        int n = Math.Max(mesh.rects.Length, 1);
        _g = new float[n];
        _entryX = new float[n];
        _entryZ = new float[n];
        _parent = new int[n];
        _parentPortal = new int[n];
        _seen = new int[n];
        _closed = new bool[n];
        _heapKey = new float[mesh.portals.Length + 2];
        _heapNode = new int[mesh.portals.Length + 2];
        _corridor = new int[n];
        _left = new Vector2[n + 2];
        _right = new Vector2[n + 2];
        _portalRect = new int[n + 2];
    }

    /// <summary>Whether the buffers are large enough for the mesh's current contents.</summary>
    public bool Fits(NavRegionMesh mesh) => _g.Length >= Math.Max(mesh.rectCount, 1) && _heapKey.Length >= mesh.portalCount + 2;

    /// <summary>
    /// Fills <paramref name="path"/> from a start on region <paramref name="startRect"/> to a target; the target's
    /// region is <paramref name="targetRect"/> (or -1 when it is off the mesh). Returns the status written.
    /// </summary>
    public NavMeshPathStatus Compute(int startRect, Vector3 start, int targetRect, Vector3 targetOnMesh, Vector3 target, NavMeshPath path)
    {
        NavRect[] rects = _mesh.rects;
        NavMeshPathStatus status = NavMeshPathStatus.PathComplete;
        int goalRect = targetRect;
        Vector3 goal = targetOnMesh;
        if (goalRect < 0 || rects[goalRect].component != rects[startRect].component)
        {
            status = NavMeshPathStatus.PathPartial;
            goalRect = NearestInComponent(rects[startRect].component, target, out goal);
        }
        int length = Search(startRect, start, goalRect, goal);
        Funnel(length, start, goal, path);
        path.status = status;
        return status;
    }

    int NearestInComponent(int component, Vector3 target, out Vector3 point)
    {
        NavRect[] rects = _mesh.rects;
        int best = -1;
        float bestSq = float.MaxValue;
        point = default;
        for (int r = 0; r < _mesh.rectCount; r++)
        {
            if (rects[r].component != component) continue;
            Vector3 q = _mesh.ClosestPoint(r, target);
            float sq = Vector3.DistanceSquared(q, target);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = r;
                point = q;
            }
        }
        return best;
    }

    /// <summary>A* from start to goal (known to be connected); leaves the corridor in _corridor and returns its length.</summary>
    int Search(int startRect, Vector3 start, int goalRect, Vector3 goal)
    {
        NavRect[] rects = _mesh.rects;
        NavPortal[] portals = _mesh.portals;
        if (++_seenValue == int.MaxValue)
        {
            Array.Clear(_seen);
            _seenValue = 1;
        }
        _heapCount = 0;
        Open(startRect, 0f, start.X, start.Z, -1, -1, Dist(start.X, start.Z, goal.X, goal.Z));
        bool found = startRect == goalRect;
        while (!found && _heapCount > 0)
        {
            int n = Pop();
            if (_closed[n]) continue;
            _closed[n] = true;
            if (n == goalRect) { found = true; break; }
            float ex = _entryX[n], ez = _entryZ[n];
            ref readonly NavRect rect = ref rects[n];
            int end = rect.firstPortal + rect.portalCount;
            for (int pi = rect.firstPortal; pi < end; pi++)
            {
                ref readonly NavPortal p = ref portals[pi];
                int m = p.neighbor;
                if (_seen[m] == _seenValue && _closed[m]) continue;
                CrossingPoint(n, in p, ex, ez, goal.X, goal.Z, out float qx, out float qz);
                float ng = _g[n] + Dist(ex, ez, qx, qz);
                if (_seen[m] == _seenValue && ng >= _g[m]) continue;
                Open(m, ng, qx, qz, n, pi, ng + Dist(qx, qz, goal.X, goal.Z));
            }
        }
        if (!found) return 0;
        int count = 0;
        for (int r = goalRect; r >= 0; r = r == startRect ? -1 : _parent[r]) count++;
        int k = count;
        for (int r = goalRect; k > 0; r = _parent[r]) _corridor[--k] = r;
        return count;
    }

    /// <summary>Where the straight line from the entry point to the goal meets the portal, clamped into it.</summary>
    void CrossingPoint(int r, in NavPortal p, float ex, float ez, float gx, float gz, out float qx, out float qz)
    {
        float c = _mesh.SideCoordinate(r, p.side);
        if ((p.side & 1) == 0)
        {
            qx = c;
            float dx = gx - ex;
            float z = MathF.Abs(dx) > 1e-9f ? ez + (gz - ez) * ((c - ex) / dx) : ez;
            if ((c - ex) * dx < 0f) z = ez;
            qz = Math.Clamp(z, p.lo, p.hi);
        }
        else
        {
            qz = c;
            float dz = gz - ez;
            float x = MathF.Abs(dz) > 1e-9f ? ex + (gx - ex) * ((c - ez) / dz) : ex;
            if ((c - ez) * dz < 0f) x = ex;
            qx = Math.Clamp(x, p.lo, p.hi);
        }
    }

    static float Dist(float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void Open(int n, float g, float x, float z, int parent, int portal, float f)
    {
        if (_seen[n] != _seenValue)
        {
            _seen[n] = _seenValue;
            _closed[n] = false;
        }
        _g[n] = g;
        _entryX[n] = x;
        _entryZ[n] = z;
        _parent[n] = parent;
        _parentPortal[n] = portal;
        if (_heapCount == _heapKey.Length) return;
        int i = _heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (_heapKey[up] <= f) break;
            _heapKey[i] = _heapKey[up];
            _heapNode[i] = _heapNode[up];
            i = up;
        }
        _heapKey[i] = f;
        _heapNode[i] = n;
    }

    int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last > 0)
        {
            float key = _heapKey[last];
            int node = _heapNode[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
                if (_heapKey[child] >= key) break;
                _heapKey[i] = _heapKey[child];
                _heapNode[i] = _heapNode[child];
                i = child;
            }
            _heapKey[i] = key;
            _heapNode[i] = node;
        }
        return top;
    }

    /// <summary>Pulls the corridor's path tight: corners only where the funnel of portals turns.</summary>
    void Funnel(int length, Vector3 start, Vector3 goal, NavMeshPath path)
    {
        path.Begin(length + 2);
        if (length == 0)
        {
            path.Add(start);
            return;
        }
        NavRect[] rects = _mesh.rects;
        int n = 0;
        _left[n] = _right[n] = new Vector2(start.X, start.Z);
        _portalRect[n++] = _corridor[0];
        for (int k = 1; k < length; k++)
        {
            int r = _corridor[k];
            ref readonly NavPortal p = ref _mesh.portals[_parentPortal[r]];
            float c = _mesh.SideCoordinate(_corridor[k - 1], p.side);
            Vector2 lo = (p.side & 1) == 0 ? new Vector2(c, p.lo) : new Vector2(p.lo, c);
            Vector2 hi = (p.side & 1) == 0 ? new Vector2(c, p.hi) : new Vector2(p.hi, c);
            // Seen along the crossing, +x and -z sides have their low end on the right; the others their high end.
            bool loIsRight = p.side == 2 || p.side == 3;
            _right[n] = loIsRight ? lo : hi;
            _left[n] = loIsRight ? hi : lo;
            _portalRect[n++] = r;
        }
        _left[n] = _right[n] = new Vector2(goal.X, goal.Z);
        _portalRect[n++] = _corridor[length - 1];

        path.Add(start);
        Vector2 apex = _left[0], left = apex, right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < n; i++)
        {
            Vector2 l = _left[i], r = _right[i];
            // A portal the apex lies on is crossed right there; narrowing the funnel to it would make a point on its
            // line (a goal clamped onto the edge) look outside and send the path out to one of its ends and back.
            if (OnPortal(apex, l, r)) continue;
            if (Side(apex, right, r) <= 0f)
            {
                if (apex == right || Side(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(path, left, _portalRect[leftIndex], rects);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Side(apex, left, l) >= 0f)
            {
                if (apex == left || Side(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right, _portalRect[rightIndex], rects);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(goal);
    }

    /// <summary>Whether p lies on the axis-aligned portal segment a-b (within a hair).</summary>
    static bool OnPortal(Vector2 p, Vector2 a, Vector2 b)
    {
        const float Eps = 1e-4f;
        if (MathF.Abs(a.X - b.X) <= Eps)
            return MathF.Abs(p.X - a.X) <= Eps && p.Y >= MathF.Min(a.Y, b.Y) - Eps && p.Y <= MathF.Max(a.Y, b.Y) + Eps;
        if (MathF.Abs(a.Y - b.Y) <= Eps)
            return MathF.Abs(p.Y - a.Y) <= Eps && p.X >= MathF.Min(a.X, b.X) - Eps && p.X <= MathF.Max(a.X, b.X) + Eps;
        return false;
    }

    static void AddCorner(NavMeshPath path, Vector2 p, int rect, NavRect[] rects)
        => path.Add(new Vector3(p.X, rects[rect].HeightAt(p.X, p.Y), p.Y));

    /// <summary>Twice the signed area of (a, b, c) in the ground plane; the sign tells which side of a→b c lies on.</summary>
    static float Side(Vector2 a, Vector2 b, Vector2 c)
        => (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);
}
