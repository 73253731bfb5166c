using System.Runtime.CompilerServices;

namespace Skerry.Engine;

/// <summary>
/// A grid of columns in x and z, each holding the solid spans of the geometry as sorted, merged height intervals.
/// The top of a span is walkable when the surface there is not too steep.
/// </summary>
/// <remarks>Heights are kept as floats, not quantised, so a step of exactly the climb height is judged exactly.</remarks>
internal sealed class NavHeightfield
{
    /// <summary>Tops closer than this merge their walkable flags (two shapes meeting at one surface).</summary>
    const float FlagMerge = 1e-3f;

    public int width, depth;
    public float originX, originZ, cellSize;
    public int[] head = Array.Empty<int>();
    public float[] spanMin = Array.Empty<float>(), spanMax = Array.Empty<float>();
    public bool[] walkable = Array.Empty<bool>();
    public int[] next = Array.Empty<int>();
    int _count;
    int _free = -1;

    /// <summary>Spans ever made (an upper bound of the spans in use).</summary>
    public int spanCount => _count;

    /// <summary>Empties the field for a bake over a grid of width x depth columns, on the scratch set's arrays.</summary>
    public void Reset(int width, int depth, float originX, float originZ, float cellSize, NavBakeScratch scratch)
    {
        _count = 0;
        _free = -1;
        this.width = width;
        this.depth = depth;
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        int cols = width * depth;
        head = NavBakeScratch.AtLeast(ref scratch.head, cols);
        Array.Fill(head, -1, 0, cols);
        int cap = Math.Max(1024, cols + cols / 2);
        spanMin = NavBakeScratch.AtLeast(ref scratch.spanMin, cap);
        spanMax = NavBakeScratch.AtLeast(ref scratch.spanMax, cap);
        walkable = NavBakeScratch.AtLeast(ref scratch.walkable, cap);
        next = NavBakeScratch.AtLeast(ref scratch.next, cap);
    }

    /// <summary>Hands arrays that grew during the bake back to the scratch set.</summary>
    public void Keep(NavBakeScratch scratch)
    {
        scratch.spanMin = spanMin;
        scratch.spanMax = spanMax;
        scratch.walkable = walkable;
        scratch.next = next;
    }

    /// <summary>Adds a solid interval to column (x, z), merging it with the spans it overlaps or touches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int x, int z, float lo, float hi, bool walk)
    {
        if ((uint)x >= (uint)width || (uint)z >= (uint)depth || !(hi >= lo)) return;
        int col = z * width + x;
        if (head[col] == -1 && _free == -1 && _count < spanMin.Length)
        {
            int s = _count++;
            spanMin[s] = lo;
            spanMax[s] = hi;
            walkable[s] = walk;
            next[s] = -1;
            head[col] = s;
            return;
        }
        Merge(col, lo, hi, walk);
    }

    void Merge(int col, float lo, float hi, bool walk)
    {
        int prev = -1, cur = head[col];
        while (cur != -1)
        {
            if (spanMin[cur] > hi) break;
            if (spanMax[cur] < lo)
            {
                prev = cur;
                cur = next[cur];
                continue;
            }
            if (spanMin[cur] < lo) lo = spanMin[cur];
            if (MathF.Abs(spanMax[cur] - hi) <= FlagMerge)
            {
                walk |= walkable[cur];
                hi = MathF.Max(hi, spanMax[cur]);
            }
            else if (spanMax[cur] > hi)
            {
                hi = spanMax[cur];
                walk = walkable[cur];
            }
            int after = next[cur];
            Free(cur);
            if (prev == -1) head[col] = after;
            else next[prev] = after;
            cur = after;
        }
        int s = Alloc();
        spanMin[s] = lo;
        spanMax[s] = hi;
        walkable[s] = walk;
        if (prev == -1)
        {
            next[s] = head[col];
            head[col] = s;
        }
        else
        {
            next[s] = next[prev];
            next[prev] = s;
        }
    }

    int Alloc()
    {
        if (_free != -1)
        {
            int f = _free;
            _free = next[f];
            return f;
        }
        if (_count == spanMin.Length)
        {
            int cap = _count * 2;
            Array.Resize(ref spanMin, cap);
            Array.Resize(ref spanMax, cap);
            Array.Resize(ref walkable, cap);
            Array.Resize(ref next, cap);
        }
        return _count++;
    }

    void Free(int s)
    {
        next[s] = _free;
        _free = s;
    }

    /// <summary>The column holding world x (floor), possibly outside the grid.</summary>
    public int ColumnX(float x) => (int)MathF.Floor((x - originX) / cellSize);

    /// <summary>The row holding world z (floor), possibly outside the grid.</summary>
    public int ColumnZ(float z) => (int)MathF.Floor((z - originZ) / cellSize);

    /// <summary>The first column whose centre is at or after world x.</summary>
    public int FirstCenterX(float x) => Math.Max(0, (int)MathF.Ceiling((x - originX) / cellSize - 0.5f));

    /// <summary>The last column whose centre is at or before world x.</summary>
    public int LastCenterX(float x) => Math.Min(width - 1, (int)MathF.Floor((x - originX) / cellSize - 0.5f));

    /// <summary>The first row whose centre is at or after world z.</summary>
    public int FirstCenterZ(float z) => Math.Max(0, (int)MathF.Ceiling((z - originZ) / cellSize - 0.5f));

    /// <summary>The last row whose centre is at or before world z.</summary>
    public int LastCenterZ(float z) => Math.Min(depth - 1, (int)MathF.Floor((z - originZ) / cellSize - 0.5f));

    public float CenterX(int x) => originX + (x + 0.5f) * cellSize;

    public float CenterZ(int z) => originZ + (z + 0.5f) * cellSize;
}
