using System.Numerics;

namespace Skerry.Engine;

internal sealed partial class AabbTree
{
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
        if (_entries.Length < stack.Length) _entries = new float[stack.Length];
        Span<float> entry = _entries;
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
}
