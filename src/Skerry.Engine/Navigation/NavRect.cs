namespace Skerry.Engine;

/// <summary>
/// One convex region of a baked navigation mesh: an axis-aligned rectangle in x and z over a planar patch of ground.
/// </summary>
internal struct NavRect
{
    public float minX, minZ, maxX, maxZ;
    /// <summary>Height at (minX, minZ) and the rise per world unit along x and z.</summary>
    public float y0, slopeX, slopeZ;
    public int firstPortal, portalCount;
    /// <summary>Regions with the same component are connected.</summary>
    public int component;

    public readonly float HeightAt(float x, float z) => y0 + slopeX * (x - minX) + slopeZ * (z - minZ);

    public readonly bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;

    public readonly float ClampX(float x) => x < minX ? minX : x > maxX ? maxX : x;

    public readonly float ClampZ(float z) => z < minZ ? minZ : z > maxZ ? maxZ : z;
}

/// <summary>A crossing from one region into a neighbour along part of one of its sides.</summary>
internal struct NavPortal
{
    /// <summary>The region on the other side.</summary>
    public int neighbor;
    /// <summary>0 the -x side, 1 the +z side, 2 the +x side, 3 the -z side.</summary>
    public int side;
    /// <summary>The extent along the side: z for the x sides, x for the z sides.</summary>
    public float lo, hi;
}
