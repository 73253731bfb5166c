/*
 * Answers ray and overlap queries against the colliders held in the broad-phase tree. Both call
 * Sync first, so pending shape rebuilds reach the tree, then test the exact shapes of the
 * candidates that pass the trigger and layer filter. The ray keeps its best hit in a visitor
 * called per leaf; the overlap gathers sortable keys in a reused array. Collider serials settle
 * ray ties and overlap order.
 */
using System.Numerics;

namespace Skerry.Engine;

internal sealed partial class PhysicsSystem
{
    /// <summary>
    /// Scratch shared with the trigger step, which refills it through the same tree query, so its
    /// contents hold only until the next one.
    /// </summary>
    int[] _candidates = new int[64];
    long[] _found = new long[64];

    /// <summary>Nearest hit of a ray; direction of unit length, origin finite, maxDistance not negative.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        DebugCheck.Finite(origin, "ray origin");
        DebugCheck.UnitDirection(direction, "ray direction");
        Sync();
        // Hits at exactly maxDistance count: the visitor widens the shape tests' exclusive limit by one step.
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        // A bestProxy of -1 means no hit yet, even though best already holds the limit. The tree
        // takes the struct by ref, which brings the result back.
        var visitor = new RayVisitor
        {
            proxies = _proxies,
            origin = origin,
            direction = direction,
            layerMask = layerMask,
            best = limit,
            bestProxy = -1,
        };
        _tree.RayCast(origin, RayMath.SafeInverse(direction), limit, ref visitor);
        if (visitor.bestProxy < 0) return false;
        hit.collider = _proxies[visitor.bestProxy].collider;
        hit.distance = visitor.best;
        hit.point = origin + direction * visitor.best;
        hit.normal = visitor.normal;
        DebugCheck.Finite(hit.point, "ray hit point", hit.collider);
        DebugCheck.Finite(hit.normal, "ray hit normal", hit.collider);
        return true;
    }

    struct RayVisitor : IRayLeafVisitor
    {
        public Proxy[] proxies;
        public Vector3 origin, direction, normal;
        public int layerMask;
        public float best;
        public int bestProxy;
        int _bestSerial;

        /// <summary>
        /// Returns the limit for the rest of the walk: tMax unchanged for a rejected leaf, the new
        /// best distance for an accepted one.
        /// </summary>
        public float Leaf(int proxy, float tMax)
        {
            ref Proxy p = ref proxies[proxy];
            Collider c = p.collider!;
            if (c.isTrigger || (layerMask & (1 << c._owner!.layer)) == 0) return tMax;
            // A tie at the same distance goes to the older collider, whatever the tree's shape.
            if (!ShapeTests.Raycast(p.shape, origin, direction, MathF.BitIncrement(best), out float t, out Vector3 n)) return tMax;
            // At equal t, serial 7 loses to a held serial 4; with nothing held, a shape at exactly
            // the limit is accepted.
            if (t > best || t == best && bestProxy >= 0 && c._serial > _bestSerial) return tMax;
            best = t;
            bestProxy = proxy;
            _bestSerial = c._serial;
            normal = n;
            return best;
        }
    }

    /// <summary>Fills results with the non-trigger colliders of the mask touching the core; see Physics for order.</summary>
    internal int Overlap(in Convex query, Collider[] results, int layerMask)
    {
        Sync();
        query.GetBounds(out Vector3 min, out Vector3 max);
        DebugCheck.Finite(min, "overlap query's lower bound");
        DebugCheck.Finite(max, "overlap query's upper bound");
        int n = _tree.Query(min, max, ref _candidates);
        int found = 0;
        for (int i = 0; i < n; i++)
        {
            int index = _candidates[i];
            ref Proxy p = ref _proxies[index];
            Collider c = p.collider!;
            if (c.isTrigger || (layerMask & (1 << c._owner!.layer)) == 0) continue;
            if (!ShapeTests.Overlaps(p.shape, query)) continue;
            if (found == _found.Length) Array.Resize(ref _found, found * 2);
            // Serial in the high half, proxy index in the low: serial 3 at index 5 gives
            // 0x300000005, so sorting numbers sorts by serial.
            _found[found++] = ((long)c._serial << 32) | (uint)index;
        }
        Span<long> keys = _found.AsSpan(0, found);
        keys.Sort();
        // Cutting after the sort leaves a short results array with the lowest serials; matches
        // beyond its length are not counted.
        int count = Math.Min(found, results.Length);
        for (int i = 0; i < count; i++) results[i] = _proxies[(int)(keys[i] & 0xffffffffL)].collider!;
        return count;
    }
}
