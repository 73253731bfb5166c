using System.Numerics;

namespace Skerry.Engine;

/// <summary>
/// The bake: geometry snapshot → height field of solid spans → walkable cells with head room and step links →
/// erosion by the agent radius → rectangles and portals.
/// </summary>
/// <remarks>Pure: reads only its input, so it runs on any thread.</remarks>
internal static class NavMeshBuilder
{
    /// <summary>Above this many columns the cells are made coarser rather than running out of memory.</summary>
    const long MaxColumns = 2_500_000;

    /// <summary>Bakes the input into <paramref name="into"/> (a mesh no one is reading) and returns it.</summary>
    public static NavRegionMesh Build(NavBakeInput input, NavRegionMesh into, out string? warning)
    {
        warning = null;
        float radius = Sanitize(input.agentRadius, 0.5f, 0f);
        float height = Sanitize(input.agentHeight, 2f, 0.01f);
        float climb = Sanitize(input.agentClimb, 0.4f, 0f);
        float slope = Math.Clamp(Sanitize(input.agentSlope, 45f, 0f), 0f, 90f);
        float cs = Math.Clamp(Sanitize(input.cellSize, 0.125f, 0.01f), 0.01f, 10f);
        if (input.shapes.Count == 0 && input.triangles.Count == 0)
            return into.Fill(ReadOnlySpan<NavRect>.Empty, ReadOnlySpan<NavPortal>.Empty, radius, height, climb, cs);

        float coarse = cs;
        while (Columns(input.min, input.max, coarse) > MaxColumns) coarse *= 1.25f;
        if (coarse != cs)
        {
            Vector3 size = input.max - input.min;
            warning = $"NavMeshSurface: the geometry spans {size.X:0.#} x {size.Z:0.#} units; baking with cells of {coarse:0.###} instead of {cs:0.###}";
            cs = coarse;
        }
        float minX = input.min.X - cs, minZ = input.min.Z - cs, maxX = input.max.X + cs, maxZ = input.max.Z + cs;
        float ox = MathF.Floor(minX / cs) * cs, oz = MathF.Floor(minZ / cs) * cs;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - ox) / cs));
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - oz) / cs));

        NavBakeScratch scratch = NavBakeScratch.Take();
        try
        {
            return Bake(input, scratch, into, w, d, ox, oz, cs, radius, height, climb, slope);
        }
        finally
        {
            NavBakeScratch.Give(scratch);
        }
    }

    static NavRegionMesh Bake(NavBakeInput input, NavBakeScratch scratch, NavRegionMesh into, int w, int d, float ox, float oz, float cs,
        float radius, float height, float climb, float slope)
    {
        NavHeightfield hf = scratch.heightfield;
        hf.Reset(w, d, ox, oz, cs, scratch);
        float minNormalY = MathF.Cos(slope * Mathf.Deg2Rad) - 1e-4f;
        for (int i = 0; i < input.shapes.Count; i++)
        {
            NavShape s = input.shapes[i];
            NavRasterizer.Shape(hf, in s, minNormalY);
        }
        if (input.triangles.Count > 0) scratch.triangleRasterizer.Rasterize(hf, input.triangles, minNormalY);
        hf.Keep(scratch);

        NavCells cells = scratch.cells;
        cells.Build(hf, height, climb, scratch);
        cells.Erode(radius);
        return scratch.regions.Build(cells, slope, radius, height, climb, scratch, into);
    }

    /// <summary>Columns of a grid over the bounds with a cell of margin round them (and one for alignment).</summary>
    static double Columns(Vector3 min, Vector3 max, float cs)
        => Math.Ceiling(((double)max.X - min.X) / cs + 3) * Math.Ceiling(((double)max.Z - min.Z) / cs + 3);

    static float Sanitize(float v, float fallback, float min) => float.IsFinite(v) ? MathF.Max(v, min) : fallback;
}
