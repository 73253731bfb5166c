/*
 * Rebuilds a bounding-volume tree from its present leaves. Rebuild gathers the leaves and frees
 * the inner nodes, BuildRange splits the leaves recursively by cost and joins the parts from the
 * bottom up, and CopyDepthFirst writes the result without gaps into the spare node array, which
 * then becomes the live one. These steps change the node array, root and free list that insertion
 * and queries also use, so no walk or insertion may run meanwhile. Leaves keep their proxies,
 * through which a caller can find their new indices.
 */
using System.Numerics;

namespace Skerry.Engine;

internal sealed partial class AabbTree
{
    /// <summary>
    /// Rebuilds the tree top-down by the surface-area heuristic and lays it out depth first, so that a walk reads
    /// memory mostly forward. Incremental insertion makes a poorer tree when hundreds of leaves arrive at once (a
    /// scene load). Leaf indices change: read them again (<see cref="nodeCount"/>, <see cref="nodes"/>).
    /// </summary>
    public void Rebuild()
    {
        insertsSinceBuild = 0;
        if (_root == Null || _nodes[_root].IsLeaf) return;
        if (_buildLeaves.Length < leafCount) _buildLeaves = new int[leafCount + leafCount / 2 + 16];
        int[] leaves = _buildLeaves;
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            // Free nodes must be skipped before IsLeaf is asked, because Release leaves child1 as
            // it was. The inner nodes released below are exactly the n - 1 that BuildRange
            // allocates for n leaves, so the node array does not grow.
            if (_nodes[i].height < 0) continue;
            if (_nodes[i].IsLeaf) leaves[n++] = i;
            else Release(i);
        }
        // Centres are indexed by node, not by place in leaves, so the partition can swap indices
        // without moving them.
        if (_buildCentres.Length < _nodes.Length) _buildCentres = new Vector3[_nodes.Length];
        Vector3[] centres = _buildCentres;
        for (int i = 0; i < n; i++) centres[leaves[i]] = (_nodes[leaves[i]].min + _nodes[leaves[i]].max) * 0.5f;
        _root = BuildRange(leaves, 0, n, centres);
        _nodes[_root].parent = Null;
        // The depth-first copy goes into the spare array and the arrays swap, so a rebuild in play allocates nothing.
        if (_spareNodes.Length < _nodes.Length) _spareNodes = new Node[_nodes.Length];
        Node[] fresh = _spareNodes;
        int next = 0;
        _root = CopyDepthFirst(_root, Null, fresh, ref next);
        Array.Clear(fresh, next, fresh.Length - next);
        _spareNodes = _nodes;
        _nodes = fresh;
        _used = next;
        // The n leaves and their parents now fill the first 2n - 1 slots. The old free links
        // belong to the former layout, so new nodes must come from _used onwards.
        _free = Null;
    }

    int CopyDepthFirst(int old, int parent, Node[] fresh, ref int next)
    {
        // Taking the slot before descending puts each node ahead of its subtree: root 0, an inner
        // first child 1, its two leaves 2 and 3, then the root's second child 4.
        int index = next++;
        fresh[index] = _nodes[old];
        fresh[index].parent = parent;
        if (_nodes[old].IsLeaf) return index;
        int c1 = CopyDepthFirst(_nodes[old].child1, index, fresh, ref next);
        int c2 = CopyDepthFirst(_nodes[old].child2, index, fresh, ref next);
        fresh[index].child1 = c1;
        fresh[index].child2 = c2;
        return index;
    }

    /// <summary>Nodes in use or free below this index.</summary>
    public int nodeCount => _used;

    const int Bins = 16;

    int[] _buildLeaves = Array.Empty<int>();
    Vector3[] _buildCentres = Array.Empty<Vector3>();
    Node[] _spareNodes = Array.Empty<Node>();

    /// <summary>
    /// Needs count of at least 1 and reorders only its own range of items. The caller links the
    /// returned node to its parent.
    /// </summary>
    int BuildRange(int[] items, int start, int count, Vector3[] centres)
    {
        if (count == 1) return items[start];
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            cmin = Vector3.Min(cmin, centres[items[i]]);
            cmax = Vector3.Max(cmax, centres[items[i]]);
        }
        Vector3 ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float lo = axis == 0 ? cmin.X : axis == 1 ? cmin.Y : cmin.Z;
        float span = axis == 0 ? ext.X : axis == 1 ? ext.Y : ext.Z;
        int mid = -1;
        if (span > 0f)
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            float scale = Bins / span;
            for (int i = start; i < start + count; i++)
            {
                int b = Bin(centres[items[i]], axis, lo, scale);
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], _nodes[items[i]].min);
                binMax[b] = Vector3.Max(binMax[b], _nodes[items[i]].max);
            }
            // Sweep from the right for the cost of each right part, then from the left to pick the cheapest cut.
            Span<float> rightCost = stackalloc float[Bins];
            Vector3 rmin = new(float.MaxValue), rmax = new(float.MinValue);
            int rcount = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                rcount += binCount[b];
                if (binCount[b] > 0)
                {
                    rmin = Vector3.Min(rmin, binMin[b]);
                    rmax = Vector3.Max(rmax, binMax[b]);
                }
                // With no leaves yet the box is still inverted and its area meaningless, hence the
                // plain 0.
                rightCost[b] = rcount > 0 ? rcount * Area(rmin, rmax) : 0f;
            }
            Vector3 lmin = new(float.MaxValue), lmax = new(float.MinValue);
            int lcount = 0, bestCut = -1;
            float bestCost = float.MaxValue;
            for (int b = 0; b < Bins - 1; b++)
            {
                lcount += binCount[b];
                if (binCount[b] > 0)
                {
                    lmin = Vector3.Min(lmin, binMin[b]);
                    lmax = Vector3.Max(lmax, binMax[b]);
                }
                if (lcount == 0 || lcount == count) continue;
                // A cut at b puts bins 0 to b on the left. Each side costs its leaf count times
                // its area: 3 leaves of area 10 against 1 of area 4 cost 34.
                float cost = lcount * Area(lmin, lmax) + rightCost[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestCut = b;
                }
            }
            if (bestCut >= 0)
            {
                // Partition in place: bins up to the cut to the left.
                int i = start, j = start + count - 1;
                while (i <= j)
                {
                    // The item swapped in from the right is untested, so i stays put and only j
                    // moves.
                    if (Bin(centres[items[i]], axis, lo, scale) <= bestCut)
                    {
                        i++;
                        continue;
                    }
                    int swap = items[i];
                    items[i] = items[j];
                    items[j] = swap;
                    j--;
                }
                mid = i;
            }
        }
        // All centres in one bin (or one point): halve the range.
        if (mid <= start || mid >= start + count) mid = start + count / 2;
        // Both parts hold at least one item here, so the recursion ends.
        int left = BuildRange(items, start, mid - start, centres);
        int right = BuildRange(items, mid, start + count - mid, centres);
        int node = Allocate();
        // The reference is taken after Allocate, which may replace the node array.
        ref Node p = ref _nodes[node];
        p.child1 = left;
        p.child2 = right;
        p.min = Vector3.Min(_nodes[left].min, _nodes[right].min);
        p.max = Vector3.Max(_nodes[left].max, _nodes[right].max);
        p.height = 1 + Math.Max(_nodes[left].height, _nodes[right].height);
        _nodes[left].parent = node;
        _nodes[right].parent = node;
        return node;
    }

    static int Bin(Vector3 c, int axis, float lo, float scale)
    {
        float v = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        // With lo 2 and span 8 the scale is 2: a centre at 5 falls in bin 6, and one at 10 gives
        // 16, which is clamped to 15.
        int b = (int)((v - lo) * scale);
        return b < 0 ? 0 : b >= Bins ? Bins - 1 : b;
    }
}
