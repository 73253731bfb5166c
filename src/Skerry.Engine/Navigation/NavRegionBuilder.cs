using System.Runtime.InteropServices;

namespace Skerry.Engine;

/// <summary>
/// Merges the eroded walkable cells into rectangles, each over a planar patch of ground, and finds the portals
/// between neighbouring rectangles.
/// </summary>
/// <remarks>
/// Greedy: from the first unassigned cell in row order a rectangle grows along x and then along z, and once along z
/// and then along x; the larger one is kept. A cell joins only when it is linked to its neighbours in the rectangle
/// and its height lies on the plane set by the first cells, so every rectangle is convex and flat or evenly sloped.
/// </remarks>
internal sealed class NavRegionBuilder
{
    /// <summary>How far a cell may lie off its rectangle's plane.</summary>
    const float PlaneTolerance = 0.02f;

    NavCells _c = null!;
    // The cells' arrays, held directly: the growing loops read them for every cell.
    float[] _y = Array.Empty<float>();
    int[] _link = Array.Empty<int>();
    int[] _rectOf = Array.Empty<int>();
    int[] _bufA = Array.Empty<int>(), _bufB = Array.Empty<int>();
    float _maxRise;
    readonly List<NavRect> _rects = new();
    readonly List<NavPortal> _portals = new();
    readonly Stack<int> _stack = new();

    void Reset(NavCells cells, float agentSlope, NavBakeScratch scratch)
    {
        _c = cells;
        _y = cells.y;
        _link = cells.link;
        _rects.Clear();
        _portals.Clear();
        _stack.Clear();
        int n = cells.count;
        // The cell arrays' room, as in the erosion, so that a bake of a little more ground reuses these.
        int room = Math.Max(n, cells.y.Length);
        _rectOf = NavBakeScratch.AtLeast(ref scratch.rectOf, room);
        // -1 free, -2 eroded away, else the rectangle holding the cell.
        for (int i = 0; i < n; i++) _rectOf[i] = cells.removed[i] ? -2 : -1;
        _bufA = NavBakeScratch.AtLeast(ref scratch.bufA, room);
        _bufB = NavBakeScratch.AtLeast(ref scratch.bufB, room);
        _maxRise = cells.cellSize * MathF.Tan(Math.Clamp(agentSlope, 0f, 89f) * Mathf.Deg2Rad) + PlaneTolerance;
    }

    /// <summary>Fills <paramref name="into"/> with the regions and portals of the cells.</summary>
    public NavRegionMesh Build(NavCells cells, float agentSlope, float radius, float height, float climb, NavBakeScratch scratch, NavRegionMesh into)
    {
        Reset(cells, agentSlope, scratch);
        MakeRects();
        Span<NavRect> rects = CollectionsMarshal.AsSpan(_rects);
        MakePortals(rects);
        MakeComponents(rects);
        ReadOnlySpan<NavPortal> portals = CollectionsMarshal.AsSpan(_portals);
        NavRegionMesh mesh = into.Fill(rects, portals, radius, height, climb, cells.cellSize);
        _c = null!;
        _y = Array.Empty<float>();
        _link = Array.Empty<int>();
        return mesh;
    }

    bool Free(int cell) => cell >= 0 && _rectOf[cell] == -1;

    int Link(int cell, int dir) => cell < 0 ? -1 : _link[cell * 4 + dir];

    void MakeRects()
    {
        NavCells c = _c;
        for (int z = 0; z < c.depth; z++)
            for (int x = 0; x < c.width; x++)
            {
                int col = z * c.width + x;
                for (int i = c.colStart[col]; i < c.colStart[col + 1]; i++)
                {
                    if (!Free(i)) continue;
                    float slopeX = Slope(i, 2), slopeZ = Slope(i, 1);
                    int areaA = Grow(i, 2, 1, slopeX, slopeZ, _bufA, out int wA, out int hA);
                    // Grown along z first the other way can be no deeper than the seed's run along z and no
                    // wider than A, so when A already spans that run it cannot be larger.
                    int areaB = 0, wB = 0, hB = 0;
                    if (hA < Run(i, 1, slopeZ)) areaB = Grow(i, 1, 2, slopeZ, slopeX, _bufB, out wB, out hB);
                    int id = _rects.Count;
                    int cellsX, cellsZ;
                    int[] buf;
                    if (areaA >= areaB)
                    {
                        buf = _bufA;
                        cellsX = wA;
                        cellsZ = hA;
                    }
                    else
                    {
                        buf = _bufB;
                        cellsX = hB;
                        cellsZ = wB;
                    }
                    int area = Math.Max(areaA, areaB);
                    for (int k = 0; k < area; k++) _rectOf[buf[k]] = id;
                    float cs = c.cellSize;
                    float sx = slopeX / cs, sz = slopeZ / cs;
                    var r = new NavRect
                    {
                        minX = c.originX + x * cs,
                        minZ = c.originZ + z * cs,
                        maxX = c.originX + (x + cellsX) * cs,
                        maxZ = c.originZ + (z + cellsZ) * cs,
                        slopeX = sx,
                        slopeZ = sz,
                    };
                    r.y0 = _y[i] - (sx + sz) * cs * 0.5f;
                    _rects.Add(r);
                }
            }
    }

    /// <summary>The rise per cell from a seed along a direction: the first step, if the second agrees and it is not too steep.</summary>
    float Slope(int seed, int dir)
    {
        int n1 = Link(seed, dir);
        if (!Free(n1)) return 0f;
        float d1 = _y[n1] - _y[seed];
        if (MathF.Abs(d1) > _maxRise) return 0f;
        int n2 = Link(n1, dir);
        if (Free(n2) && MathF.Abs(_y[n2] - _y[n1] - d1) > PlaneTolerance && MathF.Abs(d1) <= PlaneTolerance) return 0f;
        return d1;
    }

    /// <summary>
    /// Grows a rectangle from the seed: a run along <paramref name="major"/>, then whole rows along
    /// <paramref name="minor"/>. Writes its cells to buf and returns their number.
    /// </summary>
    int Grow(int seed, int major, int minor, float riseMajor, float riseMinor, int[] buf, out int lenMajor, out int lenMinor)
    {
        NavCells c = _c;
        float y0 = _y[seed];
        int w = 0;
        for (int cell = seed; Free(cell) && OnPlane(cell, y0 + riseMajor * w); cell = Link(cell, major))
            buf[w++] = cell;
        int h = 1;
        while (true)
        {
            int rowStart = h * w;
            if (rowStart + w > _c.count) break;
            bool ok = true;
            for (int i = 0; i < w; i++)
            {
                int up = Link(buf[rowStart - w + i], minor);
                if (!Free(up) || !OnPlane(up, y0 + riseMajor * i + riseMinor * h) ||
                    (i > 0 && Link(buf[rowStart + i - 1], major) != up))
                {
                    ok = false;
                    break;
                }
                buf[rowStart + i] = up;
            }
            if (!ok) break;
            h++;
        }
        lenMajor = w;
        lenMinor = h;
        return w * h;
    }

    /// <summary>How many cells from the seed on along a direction lie free on the seed's plane.</summary>
    int Run(int seed, int dir, float rise)
    {
        float y0 = _y[seed];
        int n = 0;
        for (int cell = seed; Free(cell) && OnPlane(cell, y0 + rise * n); cell = Link(cell, dir)) n++;
        return n;
    }

    bool OnPlane(int cell, float expected) => MathF.Abs(_y[cell] - expected) <= PlaneTolerance;

    void MakePortals(Span<NavRect> rects)
    {
        NavCells c = _c;
        float cs = c.cellSize;
        for (int r = 0; r < rects.Length; r++)
        {
            ref NavRect rect = ref rects[r];
            rect.firstPortal = _portals.Count;
            int x0 = (int)MathF.Round((rect.minX - c.originX) / cs), x1 = (int)MathF.Round((rect.maxX - c.originX) / cs) - 1;
            int z0 = (int)MathF.Round((rect.minZ - c.originZ) / cs), z1 = (int)MathF.Round((rect.maxZ - c.originZ) / cs) - 1;
            for (int side = 0; side < 4; side++)
            {
                bool alongZ = (side & 1) == 0;
                int n = alongZ ? z1 - z0 + 1 : x1 - x0 + 1;
                int runNeighbor = -1, runStart = 0;
                for (int k = 0; k <= n; k++)
                {
                    int neighbor = -1;
                    if (k < n)
                    {
                        int x = alongZ ? (side == 0 ? x0 : x1) : x0 + k;
                        int z = alongZ ? z0 + k : (side == 3 ? z0 : z1);
                        int cell = CellOf(x, z, r);
                        int across = c.Link(cell, side);
                        if (across >= 0) neighbor = _rectOf[across];
                    }
                    if (neighbor == runNeighbor) continue;
                    if (runNeighbor >= 0)
                    {
                        float origin = alongZ ? c.originZ : c.originX;
                        int first = alongZ ? z0 : x0;
                        _portals.Add(new NavPortal
                        {
                            neighbor = runNeighbor,
                            side = side,
                            lo = origin + (first + runStart) * cs,
                            hi = origin + (first + k) * cs,
                        });
                    }
                    runNeighbor = neighbor;
                    runStart = k;
                }
            }
            rect.portalCount = _portals.Count - rect.firstPortal;
        }
    }

    int CellOf(int x, int z, int rect)
    {
        int col = z * _c.width + x;
        for (int i = _c.colStart[col]; i < _c.colStart[col + 1]; i++)
            if (_rectOf[i] == rect) return i;
        return -1;
    }

    void MakeComponents(Span<NavRect> rects)
    {
        for (int r = 0; r < rects.Length; r++) rects[r].component = -1;
        Stack<int> stack = _stack;
        int next = 0;
        for (int r = 0; r < rects.Length; r++)
        {
            if (rects[r].component >= 0) continue;
            rects[r].component = next;
            stack.Push(r);
            while (stack.Count > 0)
            {
                int a = stack.Pop();
                for (int p = rects[a].firstPortal; p < rects[a].firstPortal + rects[a].portalCount; p++)
                {
                    int b = _portals[p].neighbor;
                    if (rects[b].component >= 0) continue;
                    rects[b].component = next;
                    stack.Push(b);
                }
            }
            next++;
        }
    }
}
