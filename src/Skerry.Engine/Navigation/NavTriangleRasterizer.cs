namespace Skerry.Engine;

/// <summary>
/// Rasterises world-space triangles into a height field: each triangle is cut into rows and then cells, and every
/// cell piece adds a span from its lowest to its highest point.
/// </summary>
/// <remarks>One instance per scratch set (it owns its clipping buffers), so bakes on several threads do not share state.</remarks>
internal sealed class NavTriangleRasterizer
{
    // A triangle clipped by two pairs of parallel lines has at most 7 corners; room for a few more is free.
    readonly float[] _a = new float[3 * 12], _b = new float[3 * 12], _row = new float[3 * 12], _cell = new float[3 * 12], _rest = new float[3 * 12];

    public void Rasterize(NavHeightfield hf, List<float> tris, float minNormalY)
    {
        float cs = hf.cellSize;
        for (int t = 0; t + 8 < tris.Count; t += 9)
        {
            for (int i = 0; i < 9; i++) _a[i] = tris[t + i];
            float e0x = _a[3] - _a[0], e0y = _a[4] - _a[1], e0z = _a[5] - _a[2];
            float e1x = _a[6] - _a[0], e1y = _a[7] - _a[1], e1z = _a[8] - _a[2];
            float nx = e0y * e1z - e0z * e1y, ny = e0z * e1x - e0x * e1z, nz = e0x * e1y - e0y * e1x;
            float len = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            if (!(len > 0f)) continue;
            bool walk = ny / len >= minNormalY;

            float minX = MathF.Min(_a[0], MathF.Min(_a[3], _a[6])), maxX = MathF.Max(_a[0], MathF.Max(_a[3], _a[6]));
            float minZ = MathF.Min(_a[2], MathF.Min(_a[5], _a[8])), maxZ = MathF.Max(_a[2], MathF.Max(_a[5], _a[8]));
            int z0 = Math.Clamp(hf.ColumnZ(minZ), 0, hf.depth - 1), z1 = Math.Clamp(hf.ColumnZ(maxZ), 0, hf.depth - 1);
            int xa = Math.Clamp(hf.ColumnX(minX), 0, hf.width - 1), xb = Math.Clamp(hf.ColumnX(maxX), 0, hf.width - 1);
            float[] poly = _a, spare = _b;
            int n = 3;
            for (int z = z0; z <= z1 && n >= 3; z++)
            {
                float cut = hf.originZ + (z + 1) * cs;
                Split(poly, n, cut, 2, _row, out int nRow, spare, out int nRest);
                (poly, spare) = (spare, poly);
                n = nRest;
                if (nRow < 3) continue;
                float[] rowPoly = _row, rowSpare = _rest;
                int m = nRow;
                for (int x = xa; x <= xb && m >= 3; x++)
                {
                    float xcut = hf.originX + (x + 1) * cs;
                    Split(rowPoly, m, xcut, 0, _cell, out int nCell, rowSpare, out int nLeft);
                    (rowPoly, rowSpare) = (rowSpare, rowPoly);
                    m = nLeft;
                    if (nCell < 3) continue;
                    float lo = _cell[1], hi = _cell[1];
                    for (int k = 1; k < nCell; k++)
                    {
                        lo = MathF.Min(lo, _cell[k * 3 + 1]);
                        hi = MathF.Max(hi, _cell[k * 3 + 1]);
                    }
                    hf.Add(x, z, lo, hi, walk);
                }
            }
        }
    }

    /// <summary>
    /// Splits a convex polygon by the line coordinate[axis] = cut into the part below it and the rest. Corners on the
    /// line go to both parts.
    /// </summary>
    static void Split(float[] src, int n, float cut, int axis, float[] below, out int nBelow, float[] above, out int nAbove)
    {
        int nb = 0, na = 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float dj = cut - src[j * 3 + axis], di = cut - src[i * 3 + axis];
            bool jBelow = dj >= 0f, iBelow = di >= 0f;
            if (jBelow != iBelow)
            {
                float s = dj / (dj - di);
                for (int c = 0; c < 3; c++)
                {
                    float v = src[j * 3 + c] + (src[i * 3 + c] - src[j * 3 + c]) * s;
                    below[nb * 3 + c] = v;
                    above[na * 3 + c] = v;
                }
                nb++;
                na++;
                if (di > 0f) Copy(src, i, below, nb++);
                else if (di < 0f) Copy(src, i, above, na++);
            }
            else
            {
                if (di >= 0f)
                {
                    Copy(src, i, below, nb++);
                    if (di != 0f) continue;
                }
                Copy(src, i, above, na++);
            }
        }
        nBelow = nb;
        nAbove = na;
    }

    static void Copy(float[] src, int i, float[] dst, int k)
    {
        dst[k * 3] = src[i * 3];
        dst[k * 3 + 1] = src[i * 3 + 1];
        dst[k * 3 + 2] = src[i * 3 + 2];
    }
}
