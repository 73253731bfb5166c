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
        int hoppedFrom = -1;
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
            float tX = dx > 0f ? (rect.maxX - px) / dx : dx < 0f ? (rect.minX - px) / dx : float.MaxValue;
            float tZ = dz > 0f ? (rect.maxZ - pz) / dz : dz < 0f ? (rect.minZ - pz) / dz : float.MaxValue;
            if (tX == float.MaxValue && tZ == float.MaxValue) return r;
            int sideX = dx > 0f ? 2 : 0, sideZ = dz > 0f ? 1 : 3;
            float t = MathF.Max(0f, MathF.Min(tX, tZ));
            float ex = rect.ClampX(px + dx * t), ez = rect.ClampZ(pz + dz * t);
            bool first = tX <= tZ;
            float cornerX = sideX == 2 ? rect.maxX : rect.minX, cornerZ = sideZ == 1 ? rect.maxZ : rect.minZ;
            // Through (or within a hair of) a corner either side may hold the way on; try both before calling it a wall.
            bool corner = dx != 0f && dz != 0f &&
                          (first ? MathF.Abs(ez - cornerZ) <= PortalSlack : MathF.Abs(ex - cornerX) <= PortalSlack);
            int side = first ? sideX : sideZ;
            if (first || corner) ex = cornerX;
            if (!first || corner) ez = cornerZ;
            px = ex;
            pz = ez;
            int next = PortalAt(r, side, (side & 1) == 0 ? ez : ex);
            if (next < 0 && corner)
            {
                side = first ? sideZ : sideX;
                next = PortalAt(r, side, (side & 1) == 0 ? ez : ex);
            }
            if (next >= 0)
            {
                hoppedFrom = -1;
                r = next;
                continue;
            }
            // Moving along a side line the region across it may carry the move on, although this one ends here.
            int across = -1;
            if ((side & 1) == 1)
            {
                if (dx == 0f && ex == rect.minX) across = PortalAt(r, 0, ez);
                else if (dx == 0f && ex == rect.maxX) across = PortalAt(r, 2, ez);
            }
            else
            {
                if (dz == 0f && ez == rect.minZ) across = PortalAt(r, 3, ex);
                else if (dz == 0f && ez == rect.maxZ) across = PortalAt(r, 1, ex);
            }
            if (across >= 0 && across != hoppedFrom)
            {
                hoppedFrom = r;
                r = across;
                continue;
            }
            // A wall: keep only the part of the move along it (both parts, in a corner walled on both sides).
            if (corner)
            {
                tx = ex;
                tz = ez;
            }
            else if ((side & 1) == 0) tx = ex;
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
