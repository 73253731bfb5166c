using System.Runtime.CompilerServices;

namespace Skerry.Engine;

/// <summary>
/// The walkable cells of a height field: the top of every walkable span with room for the agent above it, linked to
/// the neighbouring cells an agent can step to (within the climb height, with head room along the way).
/// </summary>
/// <remarks>Directions: 0 -x, 1 +z, 2 +x, 3 -z; the opposite of d is (d + 2) &amp; 3.</remarks>
internal sealed class NavCells
{
    public int width, depth;
    public float originX, originZ, cellSize;
    /// <summary>Cells of column c are colStart[c] .. colStart[c + 1] - 1, lowest first.</summary>
    public int[] colStart = Array.Empty<int>();
    public float[] y = Array.Empty<float>();
    /// <summary>Column of each cell as x and z.</summary>
    public CellXZ[] xz = Array.Empty<CellXZ>();
    /// <summary>Four links per cell, -1 where the agent cannot step.</summary>
    public int[] link = Array.Empty<int>();
    public bool[] removed = Array.Empty<bool>();
    public int count;

    NavBakeScratch _scratch = null!;

    /// <summary>Makes the cells of a height field, on the scratch set's arrays.</summary>
    public void Build(NavHeightfield hf, float agentHeight, float agentClimb, NavBakeScratch scratch)
    {
        _scratch = scratch;
        width = hf.width;
        depth = hf.depth;
        originX = hf.originX;
        originZ = hf.originZ;
        cellSize = hf.cellSize;
        colStart = NavBakeScratch.AtLeast(ref scratch.colStart, width * depth + 1);
        int cap = hf.spanCount;
        y = NavBakeScratch.AtLeast(ref scratch.y, cap);
        float[] ceiling = NavBakeScratch.AtLeast(ref scratch.ceiling, cap);
        xz = NavBakeScratch.AtLeast(ref scratch.xz, cap);
        link = NavBakeScratch.AtLeast(ref scratch.link, cap * 4);
        float climb = agentClimb + 1e-4f;
        int n = 0;
        // Row by row: a new cell links back to the columns before it (-x, -z), which are complete already; the
        // links forward are set when their cells come.
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                colStart[c] = n;
                for (int s = hf.head[c]; s != -1; s = hf.next[s])
                {
                    if (!hf.walkable[s]) continue;
                    int above = hf.next[s];
                    float floor = hf.spanMax[s];
                    float top = above == -1 ? float.MaxValue : hf.spanMin[above];
                    if (top - floor < agentHeight) continue;
                    y[n] = floor;
                    ceiling[n] = top;
                    xz[n] = new CellXZ(x, z);
                    int l = n * 4;
                    link[l] = link[l + 1] = link[l + 2] = link[l + 3] = -1;
                    if (x > 0)
                    {
                        int j = Step(c - 1, floor, top, ceiling, climb, agentHeight);
                        if (j >= 0 && link[j * 4 + 2] < 0)
                        {
                            link[l] = j;
                            link[j * 4 + 2] = n;
                        }
                    }
                    if (z > 0)
                    {
                        int j = Step(c - width, floor, top, ceiling, climb, agentHeight);
                        if (j >= 0 && link[j * 4 + 1] < 0)
                        {
                            link[l + 3] = j;
                            link[j * 4 + 1] = n;
                        }
                    }
                    n++;
                }
            }
        colStart[width * depth] = n;
        count = n;
        removed = NavBakeScratch.AtLeast(ref scratch.removed, n);
        Array.Clear(removed, 0, n);
    }

    /// <summary>The cell of a column an agent at (floor, ceiling) steps onto: within the climb, with head room, nearest in height.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Step(int col, float floor, float top, float[] ceiling, float climb, float agentHeight)
    {
        int best = -1;
        float bestDy = climb;
        for (int j = colStart[col]; j < colStart[col + 1]; j++)
        {
            float dy = MathF.Abs(y[j] - floor);
            if (dy > bestDy) continue;
            if (MathF.Min(top, ceiling[j]) - MathF.Max(floor, y[j]) < agentHeight) continue;
            best = j;
            bestDy = dy;
        }
        return best;
    }

    public int Link(int cell, int dir) => cell < 0 ? -1 : link[cell * 4 + dir];

    /// <summary>
    /// Removes the cells closer than the agent radius to an edge of the walkable area (a wall, a drop, the end of
    /// the ground), measured from each cell centre to the nearest missing-link edge of a boundary cell.
    /// </summary>
    /// <remarks>
    /// A cell stays when its centre is at least radius + half a cell from the edge, so the eroded boundary lies at
    /// least the radius from it (exactly, for geometry aligned with the cells). Each boundary cell's edges spread
    /// over the links to the cells they are nearest to, as a wave that stops where the erosion ends, so open ground
    /// away from any edge costs nothing.
    /// </remarks>
    public void Erode(float radius)
    {
        if (count == 0 || radius <= 0f) return;
        float keep = radius / cellSize + 0.5f - 1e-3f;
        float keep2 = keep * keep;
        float reach = keep + 1.5f;
        NavBakeScratch sc = _scratch;
        _near = NavBakeScratch.AtLeast(ref sc.near, count);
        _queued = NavBakeScratch.AtLeast(ref sc.queued, count);
        _queue = NavBakeScratch.AtLeast(ref sc.queue, count);
        _touched = NavBakeScratch.AtLeast(ref sc.touched, count);
        _edges = NavBakeScratch.AtLeast(ref sc.edges, count);
        Array.Fill(_near, new Nearest(-1, 0f), 0, count);
        Array.Clear(_queued, 0, count);
        _reach2 = reach * reach;
        _head = _size = _touchedCount = 0;
        for (int i = 0; i < count; i++)
        {
            int l = i * 4;
            int missing = (link[l] < 0 ? 1 : 0) | (link[l + 1] < 0 ? 2 : 0) | (link[l + 2] < 0 ? 4 : 0) | (link[l + 3] < 0 ? 8 : 0);
            if (missing == 0) continue;
            _edges[i] = (byte)missing;
            _near[i] = new Nearest(i, 0.25f);
            _queued[i] = true;
            _queue[_size++] = i;
            _touched[_touchedCount++] = i;
        }
        while (_size > 0)
        {
            int i = _queue[_head];
            _head = _head + 1 == count ? 0 : _head + 1;
            _size--;
            _queued[i] = false;
            int s = _near[i].seed;
            int l = i * 4;
            for (int d = 0; d < 4; d++)
            {
                int n = link[l + d];
                if (n < 0) continue;
                Spread(n, s);
                // The diagonal neighbour between this direction and the next one round.
                int diag = link[n * 4 + ((d + 1) & 3)];
                if (diag < 0)
                {
                    int side = link[l + ((d + 1) & 3)];
                    diag = side < 0 ? -1 : link[side * 4 + d];
                }
                if (diag >= 0) Spread(diag, s);
            }
        }
        // Only cells the wave reached can be removed or border removed ones.
        for (int k = 0; k < _touchedCount; k++)
        {
            int i = _touched[k];
            if (_near[i].dist < keep2) removed[i] = true;
        }
        for (int k = 0; k < _touchedCount; k++)
        {
            int i = _touched[k];
            int l = i * 4;
            for (int d = 0; d < 4; d++)
            {
                int j = link[l + d];
                if (j >= 0 && (removed[i] || removed[j])) link[l + d] = -1;
            }
        }
    }

    Nearest[] _near = Array.Empty<Nearest>();
    int[] _queue = Array.Empty<int>(), _touched = Array.Empty<int>();
    bool[] _queued = Array.Empty<bool>();
    byte[] _edges = Array.Empty<byte>();
    int _head, _size, _touchedCount;
    float _reach2;

    void Spread(int n, int s)
    {
        ref Nearest near = ref _near[n];
        int old = near.seed;
        if (old == s) return;
        float d = EdgeDistance2(n, s);
        if (d >= _reach2 || (old >= 0 && d >= near.dist)) return;
        if (old < 0) _touched[_touchedCount++] = n;
        near = new Nearest(s, d);
        if (_queued[n]) return;
        _queued[n] = true;
        int tail = _head + _size;
        if (tail >= count) tail -= count;
        _queue[tail] = n;
        _size++;
    }

    /// <summary>Squared distance, in cells, from a cell's centre to the nearest missing-link edge of boundary cell e.</summary>
    float EdgeDistance2(int i, int e)
    {
        CellXZ a = xz[i], b = xz[e];
        float px = a.x - b.x + 0.5f, pz = a.z - b.z + 0.5f;
        // In e's frame the cell is the square [0, 1]²; each missing link is one of its sides.
        float ox = MathF.Max(0f, MathF.Max(-px, px - 1f)), oz = MathF.Max(0f, MathF.Max(-pz, pz - 1f));
        float best = float.MaxValue;
        int m = _edges[e];
        if ((m & 1) != 0) best = px * px + oz * oz;
        if ((m & 4) != 0) best = MathF.Min(best, (px - 1f) * (px - 1f) + oz * oz);
        if ((m & 8) != 0) best = MathF.Min(best, pz * pz + ox * ox);
        if ((m & 2) != 0) best = MathF.Min(best, (pz - 1f) * (pz - 1f) + ox * ox);
        return best;
    }
}

/// <summary>The column of a cell.</summary>
internal readonly record struct CellXZ(int x, int z);

/// <summary>The boundary cell nearest to a cell during erosion, and the squared distance to its edges.</summary>
internal readonly record struct Nearest(int seed, float dist);
