namespace Skerry.Engine;

/// <summary>
/// The walkable cells of a height field: the top of every walkable span with room for the agent above it, linked to
/// the neighbouring cells an agent can step to (within the climb height, with head room along the way).
/// </summary>
/// <remarks>Directions: 0 -x, 1 +z, 2 +x, 3 -z; the opposite of d is (d + 2) &amp; 3.</remarks>
internal sealed class NavCells
{
    public static readonly int[] DirX = { -1, 0, 1, 0 };
    public static readonly int[] DirZ = { 0, 1, 0, -1 };

    public readonly int width, depth;
    public readonly float originX, originZ, cellSize;
    /// <summary>Cells of column c are colStart[c] .. colStart[c + 1] - 1, lowest first.</summary>
    public readonly int[] colStart;
    public readonly float[] y;
    public readonly int[] cx, cz;
    /// <summary>Four links per cell, -1 where the agent cannot step.</summary>
    public readonly int[] link;
    public readonly bool[] removed;
    public readonly int count;

    public NavCells(NavHeightfield hf, float agentHeight, float agentClimb)
    {
        width = hf.width;
        depth = hf.depth;
        originX = hf.originX;
        originZ = hf.originZ;
        cellSize = hf.cellSize;
        int cols = width * depth;
        colStart = new int[cols + 1];
        int n = 0;
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = n;
            for (int s = hf.head[c]; s != -1; s = hf.next[s])
                if (Walkable(hf, s, agentHeight)) n++;
        }
        colStart[cols] = n;
        count = n;
        y = new float[n];
        var ceiling = new float[n];
        cx = new int[n];
        cz = new int[n];
        link = new int[n * 4];
        removed = new bool[n];
        int k = 0;
        for (int c = 0; c < cols; c++)
            for (int s = hf.head[c]; s != -1; s = hf.next[s])
            {
                if (!Walkable(hf, s, agentHeight)) continue;
                y[k] = hf.spanMax[s];
                int above = hf.next[s];
                ceiling[k] = above == -1 ? float.MaxValue : hf.spanMin[above];
                cx[k] = c % width;
                cz[k] = c / width;
                k++;
            }

        for (int i = 0; i < n; i++)
        {
            for (int d = 0; d < 4; d++)
            {
                link[i * 4 + d] = -1;
                int nx = cx[i] + DirX[d], nz = cz[i] + DirZ[d];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int col = nz * width + nx;
                float best = float.MaxValue;
                for (int j = colStart[col]; j < colStart[col + 1]; j++)
                {
                    float dy = MathF.Abs(y[j] - y[i]);
                    if (dy > agentClimb + 1e-4f) continue;
                    float room = MathF.Min(ceiling[i], ceiling[j]) - MathF.Max(y[i], y[j]);
                    if (room < agentHeight || dy >= best) continue;
                    best = dy;
                    link[i * 4 + d] = j;
                }
            }
        }
        // A link the other cell does not return is dropped, so portals always come in pairs.
        for (int i = 0; i < n; i++)
            for (int d = 0; d < 4; d++)
            {
                int j = link[i * 4 + d];
                if (j >= 0 && link[j * 4 + ((d + 2) & 3)] != i) link[i * 4 + d] = -1;
            }
    }

    static bool Walkable(NavHeightfield hf, int s, float agentHeight)
    {
        if (!hf.walkable[s]) return false;
        int above = hf.next[s];
        return above == -1 || hf.spanMin[above] - hf.spanMax[s] >= agentHeight;
    }

    public int Link(int cell, int dir) => cell < 0 ? -1 : link[cell * 4 + dir];

    /// <summary>
    /// Removes the cells closer than the agent radius to an edge of the walkable area (a wall, a drop, the end of
    /// the ground), measured exactly from each cell centre to the nearest edge of a cell with a missing link.
    /// </summary>
    /// <remarks>
    /// A cell stays when its centre is at least radius + half a cell from the edge, so the eroded boundary lies at
    /// least the radius from it (exactly, for geometry aligned with the cells).
    /// </remarks>
    public void Erode(float radius)
    {
        if (count == 0) return;
        var seed = new int[count];
        var dist = new float[count];
        for (int i = 0; i < count; i++)
        {
            seed[i] = -1;
            dist[i] = float.MaxValue;
            for (int d = 0; d < 4; d++)
                if (link[i * 4 + d] < 0)
                {
                    seed[i] = i * 4 + d;
                    dist[i] = 0.25f;
                    break;
                }
        }
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++) Relax(z * width + x, seed, dist, true, 0);
            for (int x = width - 1; x >= 0; x--) Relax(z * width + x, seed, dist, true, 1);
        }
        for (int z = depth - 1; z >= 0; z--)
        {
            for (int x = width - 1; x >= 0; x--) Relax(z * width + x, seed, dist, false, 0);
            for (int x = 0; x < width; x++) Relax(z * width + x, seed, dist, false, 1);
        }
        float keep = radius / cellSize + 0.5f - 1e-3f;
        float keep2 = keep * keep;
        for (int i = 0; i < count; i++)
            if (dist[i] < keep2) removed[i] = true;
        for (int i = 0; i < count; i++)
        {
            if (removed[i])
            {
                for (int d = 0; d < 4; d++) link[i * 4 + d] = -1;
                continue;
            }
            for (int d = 0; d < 4; d++)
            {
                int j = link[i * 4 + d];
                if (j >= 0 && removed[j]) link[i * 4 + d] = -1;
            }
        }
    }

    /// <summary>One step of the two-pass nearest-edge sweep: offer the cell the seeds of the neighbours already swept.</summary>
    void Relax(int col, int[] seed, float[] dist, bool forward, int sweep)
    {
        for (int i = colStart[col]; i < colStart[col + 1]; i++)
        {
            if (forward)
            {
                if (sweep == 0)
                {
                    Offer(i, Link(i, 0), seed, dist);
                    int down = Link(i, 3);
                    Offer(i, down, seed, dist);
                    Offer(i, Link(down, 0), seed, dist);
                    Offer(i, Link(down, 2), seed, dist);
                }
                else Offer(i, Link(i, 2), seed, dist);
            }
            else
            {
                if (sweep == 0)
                {
                    Offer(i, Link(i, 2), seed, dist);
                    int up = Link(i, 1);
                    Offer(i, up, seed, dist);
                    Offer(i, Link(up, 0), seed, dist);
                    Offer(i, Link(up, 2), seed, dist);
                }
                else Offer(i, Link(i, 0), seed, dist);
            }
        }
    }

    void Offer(int i, int from, int[] seed, float[] dist)
    {
        if (from < 0) return;
        int s = seed[from];
        if (s < 0) return;
        float d = EdgeDistance2(i, s);
        if (d < dist[i])
        {
            dist[i] = d;
            seed[i] = s;
        }
    }

    /// <summary>Squared distance, in cells, from a cell's centre to an edge (cell × 4 + direction).</summary>
    float EdgeDistance2(int i, int edge)
    {
        int e = edge >> 2, d = edge & 3;
        float px = cx[i] + 0.5f, pz = cz[i] + 0.5f;
        float ex = cx[e], ez = cz[e];
        float dx, dz;
        if ((d & 1) == 0)
        {
            float x = d == 0 ? ex : ex + 1f;
            dx = px - x;
            dz = MathF.Max(0f, MathF.Max(ez - pz, pz - (ez + 1f)));
        }
        else
        {
            float z = d == 3 ? ez : ez + 1f;
            dz = pz - z;
            dx = MathF.Max(0f, MathF.Max(ex - px, px - (ex + 1f)));
        }
        return dx * dx + dz * dz;
    }
}
