/*
 * Generates the primitive shapes as new Mesh objects. Create picks a shape routine, which adds
 * vertices and triangles to a Builder, and Build copies the result into a mesh. The shapes are put
 * together from a few pieces: Face for flat rectangles, Strip for grids of rows and Cap for discs.
 * Each triangle passes through Builder.Triangle, which settles its winding from an outward
 * direction, so shape code need not care about corner order.
 */
using System.Numerics;

namespace Skerry.Engine;

/// <summary>Builds the primitive meshes. Each triangle is ordered from its outward direction, so winding and normals always agree.</summary>
internal static class MeshPrimitives
{
    /// <summary>
    /// Also the beam's width, since Beam uses half of it as the radius.
    /// </summary>
    public const float BeamLength = 0.08f;
    /// <summary>
    /// Steps around a full turn, 15 degrees each.
    /// </summary>
    const int Segments = 24;
    /// <summary>
    /// Steps from pole to pole. Must stay even, because Capsule splits the count in half and needs
    /// a row exactly on the equator.
    /// </summary>
    const int Rings = 16;

    /// <summary>
    /// Must keep the order of PrimitiveType: both Create methods convert between an index here and
    /// an enum value by a plain cast.
    /// </summary>
    public static readonly string[] Names = { "cube", "sphere", "cylinder", "capsule", "plane", "quad", "cone", "beam", "disc" };

    /// <summary>
    /// Exact, case-sensitive lookup: "cube" gives a mesh, "Cube" gives null.
    /// </summary>
    public static Mesh? Create(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return Create((PrimitiveType)i);
        return null;
    }

    public static Mesh Create(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube: Box(b, Vector3.Zero, new Vector3(0.5f)); break;
            case PrimitiveType.Sphere: Sphere(b); break;
            case PrimitiveType.Cylinder: Cylinder(b, 0.5f, -1f, 1f, Segments); break;
            case PrimitiveType.Capsule: Capsule(b); break;
            case PrimitiveType.Plane: Grid(b, 10f, 10); break;
            case PrimitiveType.Quad:
                b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
                break;
            case PrimitiveType.Cone: Cone(b); break;
            case PrimitiveType.Beam: Beam(b); break;
            case PrimitiveType.Disc: Disc(b, 0.5f, 32); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
        // An undefined type has already thrown above, so the index is within Names.
        return b.Build(Names[(int)type]);
    }

    /// <summary>
    /// Each side gets its own four vertices, 24 in all, because corners shared between sides would
    /// need several normals and texture coordinates at once.
    /// </summary>
    static void Box(Builder b, Vector3 c, Vector3 half)
    {
        b.Face(c + new Vector3(half.X, 0, 0), Vector3.UnitX, Vector3.UnitY, half.Z, half.Y);
        b.Face(c - new Vector3(half.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, half.Z, half.Y);
        // Top and bottom take z as their up direction: with y, which is parallel to the normal,
        // the cross product in Face would be zero and the side would vanish.
        b.Face(c + new Vector3(0, half.Y, 0), Vector3.UnitY, Vector3.UnitZ, half.X, half.Z);
        b.Face(c - new Vector3(0, half.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, half.X, half.Z);
        b.Face(c + new Vector3(0, 0, half.Z), Vector3.UnitZ, Vector3.UnitY, half.X, half.Y);
        b.Face(c - new Vector3(0, 0, half.Z), -Vector3.UnitZ, Vector3.UnitY, half.X, half.Y);
    }

    /// <summary>
    /// Lays out 17 rows of 25 vertices from the top pole to the bottom. The last column repeats the
    /// first one's position with u = 1 instead of 0, so the texture does not run backwards across
    /// the seam. Each pole is a whole row on one point; Triangle drops the empty triangles this
    /// makes.
    /// </summary>
    static void Sphere(Builder b)
    {
        const float r = 0.5f;
        int start = b.count;
        for (int i = 0; i <= Rings; i++)
        {
            float theta = MathF.PI * i / Rings;
            for (int j = 0; j <= Segments; j++)
            {
                float phi = 2f * MathF.PI * j / Segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * r, n, new Vector2((float)j / Segments, 1f - (float)i / Rings));
            }
        }
        b.Strip(start, Rings, Segments + 1);
    }

    static void Capsule(Builder b)
    {
        const float r = 0.5f, half = 0.5f;
        int start = b.count;
        int rows = 0;
        // Two hemispheres; the two equator rows bound the straight part.
        for (int h = 0; h < 2; h++)
        {
            for (int i = 0; i <= Rings / 2; i++)
            {
                // The second half goes on where the first ended: i = 8 with h = 0 and i = 0 with h
                // = 1 both give a quarter turn from the pole, at y = 0.5 and y = −0.5.
                float theta = MathF.PI * (i + h * Rings / 2) / Rings;
                float cy = h == 0 ? half : -half;
                for (int j = 0; j <= Segments; j++)
                {
                    float phi = 2f * MathF.PI * j / Segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    Vector3 p = n * r + new Vector3(0, cy, 0);
                    // v follows the height, from 0 at y = −1 to 1 at y = 1, so the texture is not
                    // squeezed into the round ends.
                    b.Vertex(p, n, new Vector2((float)j / Segments, (p.Y + 1f) * 0.5f));
                }
                rows++;
            }
        }
        // The 18 rows make 17 bands; the one between the two equator rows is the straight wall.
        b.Strip(start, rows - 1, Segments + 1);
    }

    /// <summary>A capped cylinder along y from y0 to y1.</summary>
    static void Cylinder(Builder b, float r, float y0, float y1, int segments)
    {
        int start = b.count;
        for (int i = 0; i < 2; i++)
        {
            float y = i == 0 ? y1 : y0;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Vertex(n * r + new Vector3(0, y, 0), n, new Vector2((float)j / segments, i == 0 ? 1f : 0f));
            }
        }
        b.Strip(start, 1, segments + 1);
        // The caps add their own rim vertices, since their normals point along y and those of the
        // wall point sideways.
        Cap(b, r, y1, Vector3.UnitY, segments);
        Cap(b, r, y0, -Vector3.UnitY, segments);
    }

    /// <summary>
    /// A fan around a centre vertex. The texture coordinates come from the position, so there is no
    /// seam and the ring closes by wrapping its index to 0.
    /// </summary>
    static void Cap(Builder b, float r, float y, Vector3 n, int segments)
    {
        int center = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int ring = b.count;
        for (int j = 0; j < segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            b.Vertex(new Vector3(c * r, y, s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.Triangle(center, ring + j, ring + (j + 1) % segments, n);
    }

    static void Disc(Builder b, float r, int segments) => Cap(b, r, 0f, Vector3.UnitY, segments);

    static void Cone(Builder b)
    {
        const float r = 0.5f, h = 1f, y0 = -0.5f;
        // One tip vertex per side, each with the normal of its side's middle, so the side shades smoothly.
        for (int j = 0; j < Segments; j++)
        {
            // Angles of the side's two edges and of its middle.
            float a0 = 2f * MathF.PI * j / Segments, a1 = 2f * MathF.PI * (j + 1) / Segments, am = (a0 + a1) * 0.5f;
            Vector3 n0 = SideNormal(a0, r, h), n1 = SideNormal(a1, r, h), nm = SideNormal(am, r, h);
            int tip = b.Vertex(new Vector3(0, y0 + h, 0), nm, new Vector2(((float)j + 0.5f) / Segments, 1f));
            int p0 = b.Vertex(new Vector3(MathF.Cos(a0) * r, y0, MathF.Sin(a0) * r), n0, new Vector2((float)j / Segments, 0f));
            int p1 = b.Vertex(new Vector3(MathF.Cos(a1) * r, y0, MathF.Sin(a1) * r), n1, new Vector2((float)(j + 1) / Segments, 0f));
            b.Triangle(tip, p0, p1, nm);
        }
        Cap(b, r, y0, -Vector3.UnitY, Segments);
    }

    /// <summary>
    /// Perpendicular to the slope from the rim to the tip. At angle 0 with r = 0.5 and h = 1 the
    /// slope runs along (−0.5, 1, 0) and the normal along (1, 0.5, 0), whose dot product is 0.
    /// </summary>
    static Vector3 SideNormal(float angle, float r, float h) => Vector3.Normalize(new Vector3(MathF.Cos(angle) * h, r, MathF.Sin(angle) * h));

    /// <summary>An octagonal prism along −z: the cylinder built along y, then turned so that +y maps to −z.</summary>
    static void Beam(Builder b)
    {
        // A builder of its own, so that the turn below touches no vertices already in b.
        var beam = new Builder();
        Cylinder(beam, BeamLength * 0.5f, 0f, BeamLength, 8);
        // (x, y, z) → (x, z, −y): a proper rotation, so winding and outward normals survive.
        for (int i = 0; i < beam.count; i++)
        {
            Vector3 p = beam.positions[i], n = beam.normalList[i];
            // The far cap's centre (0, 0.08, 0) ends up at (0, 0, −0.08).
            beam.positions[i] = new Vector3(p.X, p.Z, -p.Y);
            beam.normalList[i] = new Vector3(n.X, n.Z, -n.Y);
        }
        b.Append(beam);
    }

    static void Grid(Builder b, float size, int cells)
    {
        int start = b.count;
        float half = size * 0.5f;
        // Rows run from +z to −z so that the strip's rows go "down" like the sphere's, seen from above with +z up the screen.
        for (int i = 0; i <= cells; i++)
        {
            float z = half - size * i / cells;
            for (int j = 0; j <= cells; j++)
            {
                float x = -half + size * j / cells;
                b.Vertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2((float)j / cells, 1f - (float)i / cells));
            }
        }
        b.Strip(start, cells, cells + 1);
    }

    /// <summary>
    /// Collects vertices and triangles for one mesh. Positions, normals and texture coordinates
    /// grow together, so one index is valid in all three lists.
    /// </summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> positions = new();
        public readonly List<Vector3> normalList = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _indices = new();

        public int count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normalList.Add(n);
            _uv.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle ordered so that it faces <paramref name="outward"/>; degenerate ones are dropped.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // With a = (0, 0, 0), b = (1, 0, 0) and c = (0, 1, 0) the cross product is (0, 0, 1):
            // the order stays for an outward direction of −z, and b and c swap for +z.
            Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // Compares a squared length, so the limit is a cross product of about 1e-7.
            if (cross.LengthSquared() < 1e-14f) return;
            // Front faces wind so that this cross product points inward.
            if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>A flat rectangle: centre, outward normal, an up direction on it, and half sizes across and up.</summary>
        public void Face(Vector3 c, Vector3 n, Vector3 up, float halfAcross, float halfUp)
        {
            // Seen from the front (looking along −n with this up), screen right is n × up in the engine's axes.
            Vector3 right = Vector3.Cross(n, up) * halfAcross;
            Vector3 u = up * halfUp;
            // Corners go lower left, lower right, upper right, upper left as seen from the front.
            // For the quad, right is +x, so the first is (−0.5, −0.5, 0).
            int i0 = Vertex(c - right - u, n, new Vector2(0, 0));
            int i1 = Vertex(c + right - u, n, new Vector2(1, 0));
            int i2 = Vertex(c + right + u, n, new Vector2(1, 1));
            int i3 = Vertex(c - right + u, n, new Vector2(0, 1));
            Triangle(i0, i1, i2, n);
            Triangle(i0, i2, i3, n);
        }

        /// <summary>Joins consecutive rows of a vertex grid into triangles, each facing along its vertices' normals.</summary>
        public void Strip(int start, int rowCount, int rowLength)
        {
            // Counts bands, not rows: rowCount + 1 rows must already have been added, one after
            // another from start.
            for (int i = 0; i < rowCount; i++)
            {
                for (int j = 0; j < rowLength - 1; j++)
                {
                    // a and bb lie on this row, c and d below them on the next. With start 0,
                    // rowLength 25, i = 1 and j = 2 they are 27, 28, 52 and 53.
                    int a = start + i * rowLength + j, bb = a + 1, c = a + rowLength, d = c + 1;
                    Triangle(a, c, bb, normalList[a] + normalList[bb] + normalList[c]);
                    Triangle(bb, c, d, normalList[bb] + normalList[c] + normalList[d]);
                }
            }
        }

        public void Append(Builder other)
        {
            // Must be taken before the positions are added, because count follows that list. After
            // 10 vertices, index 3 of the other builder becomes 13.
            int offset = count;
            positions.AddRange(other.positions);
            normalList.AddRange(other.normalList);
            _uv.AddRange(other._uv);
            foreach (int i in other._indices) _indices.Add(i + offset);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh
            {
                name = name,
                vertices = positions.ToArray(),
                normals = normalList.ToArray(),
                uv = _uv.ToArray(),
                triangles = _indices.ToArray(),
            };
            // Computes the bounds from the vertices and moves the version from 0 to 1.
            m.MarkModified();
            return m;
        }
    }
}
