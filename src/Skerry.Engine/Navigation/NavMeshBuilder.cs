namespace Skerry.Engine;

/// <summary>
/// The bake: geometry snapshot → height field of solid spans → walkable cells with head room and step links →
/// erosion by the agent radius → rectangles and portals.
/// </summary>
/// <remarks>Pure: reads only its input, so it runs on any thread.</remarks>
internal static class NavMeshBuilder
{
    /// <summary>Above this many columns the cells are made coarser rather than running out of memory.</summary>
    const long MaxColumns = 4_000_000;

    public static NavRegionMesh Build(NavBakeInput input, out string? warning)
    {
        warning = null;
        float radius = Sanitize(input.agentRadius, 0.5f, 0f);
        float height = Sanitize(input.agentHeight, 2f, 0.01f);
        float climb = Sanitize(input.agentClimb, 0.4f, 0f);
        float slope = Math.Clamp(Sanitize(input.agentSlope, 45f, 0f), 0f, 90f);
        float cs = Math.Clamp(Sanitize(input.cellSize, 0.125f, 0.01f), 0.01f, 10f);
        if (input.shapes.Count == 0 && input.triangles.Count == 0) return NavRegionMesh.Empty(radius, height, climb, cs);

        float minX = input.min.X - cs, minZ = input.min.Z - cs, maxX = input.max.X + cs, maxZ = input.max.Z + cs;
        if (Columns(minX, minZ, maxX, maxZ, cs) > MaxColumns)
        {
            float coarse = (float)(Math.Sqrt(((double)maxX - minX) * ((double)maxZ - minZ) / MaxColumns) * 1.01);
            warning = $"NavMeshSurface: the geometry spans {maxX - minX:0.#} x {maxZ - minZ:0.#} units; baking with cells of {coarse:0.###} instead of {cs:0.###}";
            cs = coarse;
        }
        float ox = MathF.Floor(minX / cs) * cs, oz = MathF.Floor(minZ / cs) * cs;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - ox) / cs));
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - oz) / cs));

        var hf = new NavHeightfield(w, d, ox, oz, cs);
        float minNormalY = MathF.Cos(slope * Mathf.Deg2Rad) - 1e-4f;
        for (int i = 0; i < input.shapes.Count; i++)
        {
            NavShape s = input.shapes[i];
            NavRasterizer.Shape(hf, in s, minNormalY);
        }
        if (input.triangles.Count > 0) new NavTriangleRasterizer().Rasterize(hf, input.triangles, minNormalY);

        var cells = new NavCells(hf, height, climb);
        cells.Erode(radius);
        return NavRegionBuilder.Build(cells, slope, radius, height, climb);
    }

    static double Columns(float minX, float minZ, float maxX, float maxZ, float cs)
        => Math.Ceiling(((double)maxX - minX) / cs + 1) * Math.Ceiling(((double)maxZ - minZ) / cs + 1);

    static float Sanitize(float v, float fallback, float min) => float.IsFinite(v) ? MathF.Max(v, min) : fallback;
}
