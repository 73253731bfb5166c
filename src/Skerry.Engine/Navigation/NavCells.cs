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
        int[] colStart = this.colStart = NavBakeScratch.AtLeast(ref scratch.colStart, width * depth + 1);
        int cap = hf.spanCount;
        float[] y = this.y = NavBakeScratch.AtLeast(ref scratch.y, cap);
        float[] ceiling = NavBakeScratch.AtLeast(ref scratch.ceiling, cap);
        CellXZ[] xz = this.xz = NavBakeScratch.AtLeast(ref scratch.xz, cap);
        int[] link = this.link = NavBakeScratch.AtLeast(ref scratch.link, cap * 4);
        bool[] removed = this.removed = NavBakeScratch.AtLeast(ref scratch.removed, cap);
        int[] head = hf.head, next = hf.next;
        float[] spanMin = hf.spanMin, spanMax = hf.spanMax;
        bool[] walkable = hf.walkable;
        int w = width, d = depth;
        float climb = agentClimb + 1e-4f;
        int n = 0;
        // Row by row: a new cell links back to the columns before it (-x, -z), which are complete already; the
        // links forward are set when their cells come.
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                colStart[c] = n;
                for (int s = head[c]; s != -1; s = next[s])
                {
                    if (!walkable[s]) continue;
                    int above = next[s];
                    float floor = spanMax[s];
                    float top = above == -1 ? float.MaxValue : spanMin[above];
                    if (top - floor < agentHeight) continue;
                    y[n] = floor;
                    ceiling[n] = top;
                    removed[n] = false;
                    xz[n] = new CellXZ(x, z);
                    int l = n * 4;
                    link[l] = link[l + 1] = link[l + 2] = link[l + 3] = -1;
                    if (x > 0)
                    {
                        int j = Step(colStart[c - 1], colStart[c], y, ceiling, floor, top, climb, agentHeight);
                        if (j >= 0 && link[j * 4 + 2] < 0)
                        {
                            link[l] = j;
                            link[j * 4 + 2] = n;
                        }
                    }
                    if (z > 0)
                    {
                        int j = Step(colStart[c - w], colStart[c - w + 1], y, ceiling, floor, top, climb, agentHeight);
                        if (j >= 0 && link[j * 4 + 1] < 0)
                        {
                            link[l + 3] = j;
                            link[j * 4 + 1] = n;
                        }
                    }
                    n++;
                }
            }
        colStart[w * d] = n;
        count = n;
    }

    /// <summary>
    /// The cell among first .. end - 1 (one column's) an agent at (floor, ceiling) steps onto: within the climb, with
    /// head room, nearest in height.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Step(int first, int end, float[] y, float[] ceiling, float floor, float top, float climb, float agentHeight)
    {
        int best = -1;
        float bestDy = climb;
        for (int j = first; j < end; j++)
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
        float reach2 = reach * reach;
        NavBakeScratch sc = _scratch;
        int n = count;
        // Sized to the cell arrays' room, not this bake's count: a later bake of the island with a few more cells
        // (a door opened, a box moved off) then fits without growing them in play.
        int room = Math.Max(n, y.Length);
        // Locals, not fields, in the wave: it is the bake's hottest loop.
        Nearest[] near = NavBakeScratch.AtLeast(ref sc.near, room);
        bool[] queued = NavBakeScratch.AtLeast(ref sc.queued, room);
        int[] queue = NavBakeScratch.AtLeast(ref sc.queue, room);
        int[] touched = NavBakeScratch.AtLeast(ref sc.touched, room);
        byte[] edges = NavBakeScratch.AtLeast(ref sc.edges, room);
        int[] link = this.link;
        CellXZ[] xz = this.xz;
        int head = 0, size = 0, touchedCount = 0;
        // One pass sets every cell's start state and seeds the wave with the boundary cells.
        for (int i = 0; i < n; i++)
        {
            int l = i * 4;
            int missing = (link[l] < 0 ? 1 : 0) | (link[l + 1] < 0 ? 2 : 0) | (link[l + 2] < 0 ? 4 : 0) | (link[l + 3] < 0 ? 8 : 0);
            if (missing == 0)
            {
                near[i] = new Nearest(-1, 0f);
                queued[i] = false;
                continue;
            }
            edges[i] = (byte)missing;
            near[i] = new Nearest(i, 0.25f);
            queued[i] = true;
            queue[size++] = i;
            touched[touchedCount++] = i;
        }
        while (size > 0)
        {
            int i = queue[head];
            head = head + 1 == n ? 0 : head + 1;
            size--;
            queued[i] = false;
            int s = near[i].seed;
            CellXZ seedAt = xz[s];
            int seedEdges = edges[s];
            int l = i * 4;
            for (int d = 0; d < 4; d++)
            {
                int c = link[l + d];
                if (c < 0) continue;
                // The neighbour, then the diagonal one between this direction and the next one round.
                int diag = link[c * 4 + ((d + 1) & 3)];
                if (diag < 0)
                {
                    int side = link[l + ((d + 1) & 3)];
                    diag = side < 0 ? -1 : link[side * 4 + d];
                }
                for (int pass = 0; pass < 2; pass++)
                {
                    int t = pass == 0 ? c : diag;
                    if (t < 0) break;
                    ref Nearest nt = ref near[t];
                    int old = nt.seed;
                    if (old == s) continue;
                    float dist = EdgeDistance2(xz[t], seedAt, seedEdges);
                    if (dist >= reach2 || (old >= 0 && dist >= nt.dist)) continue;
                    if (old < 0) touched[touchedCount++] = t;
                    nt = new Nearest(s, dist);
                    if (queued[t]) continue;
                    queued[t] = true;
                    int tail = head + size;
                    if (tail >= n) tail -= n;
                    queue[tail] = t;
                    size++;
                }
            }
        }
        // Only cells the wave reached can be removed or border removed ones.
        bool[] removed = this.removed;
        for (int k = 0; k < touchedCount; k++)
        {
            int i = touched[k];
            if (near[i].dist < keep2) removed[i] = true;
        }
        for (int k = 0; k < touchedCount; k++)
        {
            int i = touched[k];
            int l = i * 4;
            for (int d = 0; d < 4; d++)
            {
                int j = link[l + d];
                if (j >= 0 && (removed[i] || removed[j])) link[l + d] = -1;
            }
        }
    }

    /// <summary>Squared distance, in cells, from a cell's centre to the nearest missing-link edge of a boundary cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float EdgeDistance2(CellXZ a, CellXZ b, int m)
    {
        float px = a.x - b.x + 0.5f, pz = a.z - b.z + 0.5f;
        // In the boundary cell's frame the cell is the square [0, 1]²; each missing link is one of its sides.
        float ox = MathF.Max(0f, MathF.Max(-px, px - 1f)), oz = MathF.Max(0f, MathF.Max(-pz, pz - 1f));
        float best = float.MaxValue;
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
