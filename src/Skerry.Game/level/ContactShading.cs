using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Ambient occlusion baked once, against an island's own static blocks: a point on a surface is darker the more of
/// the space just in front of it lies inside a block (the foot of a wall, under a ledge, a corner).
/// </summary>
public sealed class ContactShading
{
    struct Block
    {
        public Matrix4x4 toLocal;
        public Vector3 min, max;
        public object owner;
    }

    readonly List<Block> _blocks = new();
    static readonly Vector3[] Directions = MakeDirections();
    static readonly float[] Reach = { 0.25f, 0.55f, 1f };
    /// <summary>How dark a fully enclosed point becomes (0: not at all, 1: black).</summary>
    public float strength = 0.8f;

    /// <summary>Adds a block: the unit cube under <paramref name="localToWorld"/>. Points of <paramref name="owner"/>'s own mesh ignore it.</summary>
    public void Add(Matrix4x4 localToWorld, object owner)
    {
        if (!Matrix4x4.Invert(localToWorld, out Matrix4x4 inv)) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            Vector3 p = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), localToWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        _blocks.Add(new Block { toLocal = inv, min = min, max = max, owner = owner });
    }

    /// <summary>Blocks added.</summary>
    public int count => _blocks.Count;

    /// <summary>The shade at world point <paramref name="p"/> facing <paramref name="n"/>: 1 in the open, lower when enclosed.</summary>
    public float At(Vector3 p, Vector3 n, object? self)
    {
        float reach = Reach[^1];
        Vector3 lo = p - new Vector3(reach), hi = p + new Vector3(reach);
        // Only the blocks near the point can cover it.
        Span<int> near = stackalloc int[64];
        int nearCount = 0;
        for (int b = 0; b < _blocks.Count && nearCount < near.Length; b++)
        {
            Block k = _blocks[b];
            if (ReferenceEquals(k.owner, self)) continue;
            if (k.max.X < lo.X || k.min.X > hi.X || k.max.Y < lo.Y || k.min.Y > hi.Y || k.max.Z < lo.Z || k.min.Z > hi.Z) continue;
            near[nearCount++] = b;
        }
        if (nearCount == 0) return 1f;
        Vector3 t = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 bt = Vector3.Cross(n, t);
        int inside = 0, total = 0;
        foreach (Vector3 d in Directions)
        {
            Vector3 w = t * d.X + n * d.Y + bt * d.Z;
            foreach (float r in Reach)
            {
                total++;
                Vector3 q = p + w * r;
                for (int j = 0; j < nearCount; j++)
                {
                    Vector3 l = Vector3.Transform(q, _blocks[near[j]].toLocal);
                    if (MathF.Abs(l.X) <= 0.5f && MathF.Abs(l.Y) <= 0.5f && MathF.Abs(l.Z) <= 0.5f)
                    {
                        inside++;
                        break;
                    }
                }
            }
        }
        return 1f - strength * inside / total;
    }

    // Directions over the half space in front of a surface (y up), leaning towards the normal.
    static Vector3[] MakeDirections()
    {
        var d = new List<Vector3> { Vector3.UnitY };
        for (int ring = 0; ring < 2; ring++)
        {
            float elev = ring == 0 ? 0.35f : 0.9f;
            int n = ring == 0 ? 8 : 6;
            for (int i = 0; i < n; i++)
            {
                float a = MathF.Tau * (i + ring * 0.5f) / n;
                d.Add(Vector3.Normalize(new Vector3(MathF.Cos(a) * MathF.Cos(elev), MathF.Sin(elev), MathF.Sin(a) * MathF.Cos(elev))));
            }
        }
        return d.ToArray();
    }
}
