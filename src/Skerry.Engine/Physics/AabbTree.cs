using System.Numerics;

namespace Skerry.Engine;

/// <summary>Receives the leaves a ray reaches, nearest boxes first; returns the (possibly shortened) ray length.</summary>
internal interface IRayLeafVisitor
{
    float Leaf(int proxy, float tMax);
}

/// <summary>
/// A dynamic bounding-volume tree over proxies: leaves are inserted next to the sibling that grows the tree's surface
/// area least, and inner nodes are kept height-balanced by rotations, so queries stay logarithmic while objects come,
/// go and move. Nodes live in one array; indices are stable while a leaf exists.
/// </summary>
internal sealed class AabbTree
{
    const int Null = -1;

    internal struct Node
    {
        public Vector3 min;
        /// <summary>Parent index, or the next free node while on the free list.</summary>
        public int parent;
        public Vector3 max;
        /// <summary>0 for leaves, -1 for free nodes.</summary>
        public int height;
        public int child1, child2;
        /// <summary>The leaf's proxy.</summary>
        public int proxy;
        /// <summary>Pads the node to 48 bytes.</summary>
        int _pad;

        public readonly bool IsLeaf => child1 == Null;
    }

    Node[] _nodes = new Node[64];
    int _free = Null;
    int _used;
    int _root = Null;
    int[] _stack = new int[64];
    readonly int[] _smallStack = new int[96];

    public int root => _root;

    /// <summary>Height of the tree (0 for a single leaf, -1 when empty).</summary>
    public int height => _root == Null ? -1 : _nodes[_root].height;
    internal Node[] nodes => _nodes;

    /// <summary>Adds a leaf for the proxy with the given box; returns its node.</summary>
    public int Insert(Vector3 min, Vector3 max, int proxy)
    {
        int leaf = Allocate();
        ref Node n = ref _nodes[leaf];
        n.min = min;
        n.max = max;
        n.proxy = proxy;
        n.height = 0;
        InsertLeaf(leaf);
        leafCount++;
        insertsSinceBuild++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
        leafCount--;
    }

    /// <summary>True when the leaf's stored box holds the given box.</summary>
    public bool Holds(int leaf, Vector3 min, Vector3 max)
    {
        ref Node n = ref _nodes[leaf];
        return n.min.X <= min.X && n.min.Y <= min.Y && n.min.Z <= min.Z && n.max.X >= max.X && n.max.Y >= max.Y && n.max.Z >= max.Z;
    }

    /// <summary>Gives a leaf a new box, keeping its node index.</summary>
    public void Move(int leaf, Vector3 min, Vector3 max)
    {
        RemoveLeaf(leaf);
        _nodes[leaf].min = min;
        _nodes[leaf].max = max;
        InsertLeaf(leaf);
    }

    /// <summary>Writes the proxies whose boxes overlap the query box into a growing buffer; returns their count.</summary>
    public int Query(Vector3 min, Vector3 max, ref int[] results)
    {
        if (_root == Null) return 0;
        Node[] nodes = _nodes;
        int[] found = results;
        int count = 0;
        // A depth-first walk never holds more than one entry per level plus one.
        Span<int> stack = StackFor(nodes[_root].height);
        int sp = 0;
        stack[sp++] = _root;
        while (sp > 0)
        {
            ref Node n = ref nodes[stack[--sp]];
            if (n.max.X < min.X || n.min.X > max.X || n.max.Y < min.Y || n.min.Y > max.Y || n.max.Z < min.Z || n.min.Z > max.Z)
                continue;
            if (n.child1 == Null)
            {
                if (count == found.Length) Array.Resize(ref found, count * 2);
                found[count++] = n.proxy;
                continue;
            }
            stack[sp++] = n.child1;
            stack[sp++] = n.child2;
        }
        results = found;
        return count;
    }

    /// <summary>
    /// Walks the leaves a ray can reach within tMax, nearer boxes first, shortening the ray as the visitor reports
    /// hits. inv is the safe inverse direction (see <see cref="RayMath.SafeInverse"/>).
    /// </summary>
    public float RayCast<T>(Vector3 o, Vector3 inv, float tMax, ref T visitor) where T : struct, IRayLeafVisitor
    {
        if (_root == Null) return tMax;
        Node[] nodes = _nodes;
        if (!RayMath.SlabHit(o, inv, nodes[_root].min, nodes[_root].max, tMax, out float t0)) return tMax;
        Span<int> stack = StackFor(nodes[_root].height);
        Span<float> entry = stackalloc float[stack.Length];
        int sp = 0;
        stack[sp] = _root;
        entry[sp++] = t0;
        while (sp > 0)
        {
            sp--;
            if (entry[sp] > tMax) continue;
            ref Node n = ref nodes[stack[sp]];
            if (n.child1 == Null)
            {
                tMax = visitor.Leaf(n.proxy, tMax);
                continue;
            }
            int c1 = n.child1, c2 = n.child2;
            bool h1 = RayMath.SlabHit(o, inv, nodes[c1].min, nodes[c1].max, tMax, out float t1);
            bool h2 = RayMath.SlabHit(o, inv, nodes[c2].min, nodes[c2].max, tMax, out float t2);
            // Push the farther child first so the nearer one is visited first and can shorten the ray.
            if (h1 && h2)
            {
                if (t1 <= t2)
                {
                    stack[sp] = c2;
                    entry[sp++] = t2;
                    stack[sp] = c1;
                    entry[sp++] = t1;
                }
                else
                {
                    stack[sp] = c1;
                    entry[sp++] = t1;
                    stack[sp] = c2;
                    entry[sp++] = t2;
                }
            }
            else if (h1)
            {
                stack[sp] = c1;
                entry[sp++] = t1;
            }
            else if (h2)
            {
                stack[sp] = c2;
                entry[sp++] = t2;
            }
        }
        return tMax;
    }

    /// <summary>A traversal stack for a tree of this height, reused by every walk (queries never nest).</summary>
    Span<int> StackFor(int treeHeight)
    {
        int size = treeHeight + 2;
        if (size <= 96) return _smallStack;
        EnsureStack(size);
        return _stack.AsSpan(0, size);
    }

    void EnsureStack(int size)
    {
        if (size > _stack.Length) _stack = new int[Math.Max(size, _stack.Length * 2)];
    }

    int Allocate()
    {
        if (_free == Null)
        {
            if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            int fresh = _used++;
            _nodes[fresh] = new Node { parent = Null, child1 = Null, child2 = Null, proxy = -1 };
            return fresh;
        }
        int index = _free;
        _free = _nodes[index].parent;
        _nodes[index] = new Node { parent = Null, child1 = Null, child2 = Null, proxy = -1 };
        return index;
    }

    void Release(int index)
    {
        _nodes[index].parent = _free;
        _nodes[index].height = -1;
        _free = index;
    }

    static float Area(Vector3 min, Vector3 max)
    {
        Vector3 d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].parent = Null;
            return;
        }
        Vector3 lmin = _nodes[leaf].min, lmax = _nodes[leaf].max;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref Node n = ref _nodes[index];
            float area = Area(n.min, n.max);
            float combined = Area(Vector3.Min(n.min, lmin), Vector3.Max(n.max, lmax));
            // Making a new parent here costs the combined area; going down costs the growth of this node too.
            float cost = 2f * combined;
            float inherited = 2f * (combined - area);
            float cost1 = DescendCost(n.child1, lmin, lmax) + inherited;
            float cost2 = DescendCost(n.child2, lmin, lmax) + inherited;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? n.child1 : n.child2;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].parent;
        int parent = Allocate();
        ref Node p = ref _nodes[parent];
        p.parent = oldParent;
        p.min = Vector3.Min(lmin, _nodes[sibling].min);
        p.max = Vector3.Max(lmax, _nodes[sibling].max);
        p.height = _nodes[sibling].height + 1;
        p.child1 = sibling;
        p.child2 = leaf;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].child1 == sibling) _nodes[oldParent].child1 = parent;
            else _nodes[oldParent].child2 = parent;
        }
        else _root = parent;
        _nodes[sibling].parent = parent;
        _nodes[leaf].parent = parent;
        Refit(parent);
    }

    float DescendCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref Node c = ref _nodes[child];
        float grown = Area(Vector3.Min(c.min, lmin), Vector3.Max(c.max, lmax));
        return c.IsLeaf ? grown : grown - Area(c.min, c.max);
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = _nodes[leaf].parent;
        int grand = _nodes[parent].parent;
        int sibling = _nodes[parent].child1 == leaf ? _nodes[parent].child2 : _nodes[parent].child1;
        if (grand != Null)
        {
            if (_nodes[grand].child1 == parent) _nodes[grand].child1 = sibling;
            else _nodes[grand].child2 = sibling;
            _nodes[sibling].parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].parent = Null;
            Release(parent);
        }
        _nodes[leaf].parent = Null;
    }

    /// <summary>Walks up from a node, balancing and recomputing boxes and heights.</summary>
    void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref Node n = ref _nodes[index];
            ref Node c1 = ref _nodes[n.child1];
            ref Node c2 = ref _nodes[n.child2];
            n.height = 1 + Math.Max(c1.height, c2.height);
            n.min = Vector3.Min(c1.min, c2.min);
            n.max = Vector3.Max(c1.max, c2.max);
            index = n.parent;
        }
    }

    /// <summary>Rotates the taller grandchild side up when the two subtrees of a differ in height by more than 1.</summary>
    int Balance(int a)
    {
        ref Node na = ref _nodes[a];
        if (na.IsLeaf || na.height < 2) return a;
        int b = na.child1, c = na.child2;
        int diff = _nodes[c].height - _nodes[b].height;
        if (diff > 1) return RotateUp(a, c, true);
        if (diff < -1) return RotateUp(a, b, false);
        return a;
    }

    /// <summary>Moves child 'up' of a into a's place; a takes the shorter of up's children.</summary>
    int RotateUp(int a, int up, bool upIsChild2)
    {
        ref Node nu = ref _nodes[up];
        int f = nu.child1, g = nu.child2;
        nu.child1 = a;
        nu.parent = _nodes[a].parent;
        _nodes[a].parent = up;
        if (nu.parent != Null)
        {
            if (_nodes[nu.parent].child1 == a) _nodes[nu.parent].child1 = up;
            else _nodes[nu.parent].child2 = up;
        }
        else _root = up;
        // The taller grandchild stays with 'up', the shorter goes under a.
        int keep = _nodes[f].height > _nodes[g].height ? f : g;
        int give = keep == f ? g : f;
        nu.child2 = keep;
        if (upIsChild2) _nodes[a].child2 = give;
        else _nodes[a].child1 = give;
        _nodes[give].parent = a;
        ref Node na = ref _nodes[a];
        ref Node n1 = ref _nodes[na.child1];
        ref Node n2 = ref _nodes[na.child2];
        na.min = Vector3.Min(n1.min, n2.min);
        na.max = Vector3.Max(n1.max, n2.max);
        na.height = 1 + Math.Max(n1.height, n2.height);
        ref Node nk = ref _nodes[keep];
        nu.min = Vector3.Min(na.min, nk.min);
        nu.max = Vector3.Max(na.max, nk.max);
        nu.height = 1 + Math.Max(na.height, nk.height);
        return up;
    }

    /// <summary>Leaves inserted one by one since the last full build.</summary>
    public int insertsSinceBuild { get; private set; }

    /// <summary>Number of leaves.</summary>
    public int leafCount { get; private set; }

    /// <summary>
    /// Rebuilds the tree top-down by the surface-area heuristic and lays it out depth first, so that a walk reads
    /// memory mostly forward. Incremental insertion makes a poorer tree when hundreds of leaves arrive at once (a
    /// scene load). Leaf indices change: read them again (<see cref="nodeCount"/>, <see cref="nodes"/>).
    /// </summary>
    public void Rebuild()
    {
        insertsSinceBuild = 0;
        if (_root == Null || _nodes[_root].IsLeaf) return;
        var leaves = new int[leafCount];
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_nodes[i].height < 0) continue;
            if (_nodes[i].IsLeaf) leaves[n++] = i;
            else Release(i);
        }
        var centres = new Vector3[_nodes.Length];
        for (int i = 0; i < n; i++) centres[leaves[i]] = (_nodes[leaves[i]].min + _nodes[leaves[i]].max) * 0.5f;
        _root = BuildRange(leaves, 0, n, centres);
        _nodes[_root].parent = Null;
        var fresh = new Node[_nodes.Length];
        int next = 0;
        _root = CopyDepthFirst(_root, Null, fresh, ref next);
        _nodes = fresh;
        _used = next;
        _free = Null;
    }

    int CopyDepthFirst(int old, int parent, Node[] fresh, ref int next)
    {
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
        int left = BuildRange(items, start, mid - start, centres);
        int right = BuildRange(items, mid, start + count - mid, centres);
        int node = Allocate();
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
        int b = (int)((v - lo) * scale);
        return b < 0 ? 0 : b >= Bins ? Bins - 1 : b;
    }

    /// <summary>Checks parent links, heights and boxes (tests).</summary>
    internal void Validate(int index = -2)
    {
        if (index == -2) index = _root;
        if (index == Null) return;
        ref Node n = ref _nodes[index];
        if (n.IsLeaf)
        {
            if (n.height != 0) throw new InvalidOperationException("leaf height");
            return;
        }
        ref Node c1 = ref _nodes[n.child1];
        ref Node c2 = ref _nodes[n.child2];
        if (c1.parent != index || c2.parent != index) throw new InvalidOperationException("parent link");
        if (n.height != 1 + Math.Max(c1.height, c2.height)) throw new InvalidOperationException("height");
        if (n.min != Vector3.Min(c1.min, c2.min) || n.max != Vector3.Max(c1.max, c2.max)) throw new InvalidOperationException("box");
        Validate(n.child1);
        Validate(n.child2);
    }
}
