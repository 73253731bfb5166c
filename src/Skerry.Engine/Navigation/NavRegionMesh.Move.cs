namespace Skerry.Engine;

internal sealed partial class NavRegionMesh
{
    const float PortalSlack = 1e-4f;

    /// <summary>
    /// Moves a point inside region <paramref name="r"/> towards (tx, tz): through portals into neighbours, and along a
    /// wall (the part of the move across it removed) where a side has no portal. Returns the region it ends in.
    /// </summary>
    /// <remarks>The point never leaves the mesh; a move blocked on every side ends where it was stopped.</remarks>
    public int MoveAlong(int r, ref float px, ref float pz, float tx, float tz)
    {
        for (int iter = 0; iter < 256; iter++)
        {
            ref readonly NavRect rect = ref rects[r];
            px = rect.ClampX(px);
            pz = rect.ClampZ(pz);
            if (rect.Contains(tx, tz))
            {
                px = tx;
                pz = tz;
                return r;
            }
            float dx = tx - px, dz = tz - pz;
            float t = float.MaxValue;
            int side = -1;
            if (dx > 0f) { t = (rect.maxX - px) / dx; side = 2; }
            else if (dx < 0f) { t = (rect.minX - px) / dx; side = 0; }
            if (dz > 0f)
            {
                float s = (rect.maxZ - pz) / dz;
                if (s < t) { t = s; side = 1; }
            }
            else if (dz < 0f)
            {
                float s = (rect.minZ - pz) / dz;
                if (s < t) { t = s; side = 3; }
            }
            if (side < 0) return r;
            if (!(t > 0f)) t = 0f;
            float ex = px + dx * t, ez = pz + dz * t;
            switch (side)
            {
                case 0: ex = rect.minX; break;
                case 1: ez = rect.maxZ; break;
                case 2: ex = rect.maxX; break;
                default: ez = rect.minZ; break;
            }
            ex = rect.ClampX(ex);
            ez = rect.ClampZ(ez);
            px = ex;
            pz = ez;
            int next = PortalAt(r, side, (side & 1) == 0 ? ez : ex);
            if (next >= 0)
            {
                r = next;
                continue;
            }
            // A wall: keep only the part of the move along it.
            if ((side & 1) == 0) tx = ex;
            else tz = ez;
        }
        return r;
    }

    /// <summary>The neighbour across a side of region r at a coordinate along that side, or -1 for a wall.</summary>
    public int PortalAt(int r, int side, float along)
    {
        ref readonly NavRect rect = ref rects[r];
        int end = rect.firstPortal + rect.portalCount;
        for (int i = rect.firstPortal; i < end; i++)
        {
            ref readonly NavPortal p = ref portals[i];
            if (p.side == side && along >= p.lo - PortalSlack && along <= p.hi + PortalSlack) return p.neighbor;
        }
        return -1;
    }

    /// <summary>The fixed coordinate of a region's side: x for the x sides, z for the z sides.</summary>
    public float SideCoordinate(int r, int side)
    {
        ref readonly NavRect rect = ref rects[r];
        return side switch { 0 => rect.minX, 1 => rect.maxZ, 2 => rect.maxX, _ => rect.minZ };
    }
}
