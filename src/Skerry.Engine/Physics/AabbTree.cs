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

        public readonly bool IsLeaf => child1 == Null;
    }

    Node[] _nodes = new Node[64];
    int _free = Null;
    int _used;
    int _root = Null;
    int[] _stack = new int[64];
    float[] _stackT = new float[64];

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
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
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
        int count = 0;
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int index = _stack[--sp];
            ref Node n = ref _nodes[index];
            if (n.max.X < min.X || n.min.X > max.X || n.max.Y < min.Y || n.min.Y > max.Y || n.max.Z < min.Z || n.min.Z > max.Z)
                continue;
            if (n.IsLeaf)
            {
                if (count == results.Length) Array.Resize(ref results, count * 2);
                results[count++] = n.proxy;
                continue;
            }
            EnsureStack(sp + 2);
            _stack[sp++] = n.child1;
            _stack[sp++] = n.child2;
        }
        return count;
    }

    /// <summary>
    /// Walks the leaves a ray can reach within tMax, nearer boxes first, shortening the ray as the visitor reports
    /// hits. inv is the safe inverse direction (see <see cref="RayMath.SafeInverse"/>).
    /// </summary>
    public float RayCast<T>(Vector3 o, Vector3 inv, float tMax, ref T visitor) where T : struct, IRayLeafVisitor
    {
        if (_root == Null) return tMax;
        if (!RayMath.SlabHit(o, inv, _nodes[_root].min, _nodes[_root].max, tMax, out float t0)) return tMax;
        int sp = 0;
        _stack[sp] = _root;
        _stackT[sp++] = t0;
        while (sp > 0)
        {
            sp--;
            if (_stackT[sp] > tMax) continue;
            ref Node n = ref _nodes[_stack[sp]];
            if (n.IsLeaf)
            {
                tMax = visitor.Leaf(n.proxy, tMax);
                continue;
            }
            bool h1 = RayMath.SlabHit(o, inv, _nodes[n.child1].min, _nodes[n.child1].max, tMax, out float t1);
            bool h2 = RayMath.SlabHit(o, inv, _nodes[n.child2].min, _nodes[n.child2].max, tMax, out float t2);
            EnsureStack(sp + 2);
            // Push the farther child first so the nearer one is visited first and can shorten the ray.
            if (h1 && h2)
            {
                bool firstNear = t1 <= t2;
                _stack[sp] = firstNear ? n.child2 : n.child1;
                _stackT[sp++] = firstNear ? t2 : t1;
                _stack[sp] = firstNear ? n.child1 : n.child2;
                _stackT[sp++] = firstNear ? t1 : t2;
            }
            else if (h1)
            {
                _stack[sp] = n.child1;
                _stackT[sp++] = t1;
            }
            else if (h2)
            {
                _stack[sp] = n.child2;
                _stackT[sp++] = t2;
            }
        }
        return tMax;
    }

    void EnsureStack(int size)
    {
        if (size <= _stack.Length) return;
        Array.Resize(ref _stack, _stack.Length * 2);
        Array.Resize(ref _stackT, _stackT.Length * 2);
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
