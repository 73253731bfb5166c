using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Scatters an island's props from a seed when the island first shows: trees, bushes, rocks, tufts, flowers,
/// shells, driftwood, moss and lanterns along the rims of its ground and at the foot of its walls, in the band the
/// walkable surface keeps clear (it stops half a unit short of every edge and wall), never in a box's lane, on a
/// plate or next to a way onto another surface. Props have no colliders; each material's props are one mesh.
/// </summary>
public class PropScatter : Behaviour
{
    /// <summary>The seed: the same seed gives the same props.</summary>
    public int seed = 1;
    /// <summary>The island's kind of props: "shore", "steps", "falls", "light" or "summit".</summary>
    public string style = "steps";
    /// <summary>About how many props stand on a unit of rim.</summary>
    public float density = 1.1f;

    /// <summary>A placed prop: its kind, where its foot stands and how far out its foot reaches.</summary>
    public readonly record struct Placement(string kind, Vector3 foot, float footRadius, bool solid);

    readonly List<Placement> _placed = new();

    /// <summary>The props placed, in order.</summary>
    public IReadOnlyList<Placement> placements => _placed;

    /// <summary>Half the width of a box's lane: a 2 unit box and a little room.</summary>
    public const float LaneHalfWidth = 1.4f;
    /// <summary>The band along an edge or a wall's foot that the walkable surface leaves clear, less a voxel.</summary>
    public const float SafeBand = 0.36f;
    /// <summary>How close to a box lane's line, a plate or a way onto another surface a prop may stand.</summary>
    public const float Clearance = 0.9f;

    struct Solid
    {
        public Bounds b;
        public bool walkable, trigger, ground;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        SceneNode root = node.parent ?? node;
        Scatter(root.sceneObject);
    }

    /// <summary>The points a box's lanes run through: each box, each pad a box may stop or turn on.</summary>
    public static List<Vector3> LanePoints(SceneObject island)
    {
        var points = new List<Vector3>();
        foreach (MovingBox b in island.GetComponentsInChildren<MovingBox>(true)) points.Add(b.node.position);
        foreach (BoxDestinyTrigger t in island.GetComponentsInChildren<BoxDestinyTrigger>(true)) points.Add(t.node.position);
        foreach (BoxRotationTrigger t in island.GetComponentsInChildren<BoxRotationTrigger>(true)) points.Add(t.node.position);
        return points;
    }

    /// <summary>True when <paramref name="p"/> lies in a lane through one of <paramref name="lanes"/> (along x or z, near its height).</summary>
    public static bool InLane(Vector3 p, List<Vector3> lanes, float margin)
    {
        foreach (Vector3 l in lanes)
        {
            if (MathF.Abs(p.Y - l.Y) > 2.5f) continue;
            if (MathF.Abs(p.X - l.X) < LaneHalfWidth + margin || MathF.Abs(p.Z - l.Z) < LaneHalfWidth + margin) return true;
        }
        return false;
    }

    void Scatter(SceneObject island)
    {
        _placed.Clear();
        var solids = new List<Solid>();
        var grounds = new List<Bounds>();
        foreach (Collider c in island.GetComponentsInChildren<Collider>())
        {
            if (c.GetComponentInParent<Entity>() != null) continue;
            Bounds b = c.bounds;
            int layer = c.sceneObject.layer;
            bool walkable = !c.isTrigger && (layer == 3 || layer == 8);
            bool level = MathF.Abs(Quaternion.Dot(c.node.rotation, Quaternion.Identity)) > 0.9999f;
            bool ground = walkable && level && layer == 8 && c is BoxCollider && b.size.X >= 2.5f && b.size.Z >= 2.5f && b.size.Y >= 1f
                && c.GetComponentInParent<MovingBox>() == null && c.GetComponentInParent<Activable>() == null;
            solids.Add(new Solid { b = b, walkable = walkable, trigger = c.isTrigger, ground = ground });
            if (ground) grounds.Add(b);
        }
        List<Vector3> lanes = LanePoints(island);
        var spots = new List<(Vector3 edge, Vector3 inward, bool rim, int g)>();
        for (int g = 0; g < grounds.Count; g++)
        {
            Bounds b = grounds[g];
            float y = b.max.Y;
            // Round the rim, a little in from the edge.
            Walk(new Vector2(b.min.X, b.min.Z), new Vector2(b.max.X, b.max.Z), -1f, y, g, true, spots);
            // Round the foot of each static block standing on this ground.
            foreach (Solid s in solids)
            {
                if (s.trigger || s.ground || MathF.Abs(s.b.min.Y - y) > 0.35f || s.b.max.Y < y + 0.5f) continue;
                if (s.b.max.X < b.min.X || s.b.min.X > b.max.X || s.b.max.Z < b.min.Z || s.b.min.Z > b.max.Z) continue;
                Walk(new Vector2(s.b.min.X, s.b.min.Z), new Vector2(s.b.max.X, s.b.max.Z), 1f, y, g, false, spots);
            }
        }

        var builders = new Dictionary<string, MeshBuilder>();
        MeshBuilder B(string material)
        {
            if (!builders.TryGetValue(material, out MeshBuilder? m)) builders[material] = m = new MeshBuilder();
            return m;
        }
        int n = 0;
        foreach ((Vector3 edge, Vector3 inward, bool rim, int g) in spots)
        {
            n++;
            if (MeshBuilder.Hash(seed, n, 77) > density * 0.6f) continue;
            (string kind, float radius, bool solid) = Choose(n, rim);
            // The walkable surface stops half a unit from an edge or a wall (a voxel less, to be safe): a solid prop's
            // foot stays inside that band, a small one anywhere in it.
            float reach = solid ? MathF.Max(SafeBand - radius, 0.02f) : SafeBand;
            float inset = reach * (0.35f + 0.65f * MeshBuilder.Hash(seed, n, 13));
            Vector3 p = edge + inward * inset;
            if (!Clear(p, grounds[g], solids, lanes)) continue;
            if (TooClose(p, radius)) continue;
            Build(kind, p, inward, n, B);
            _placed.Add(new Placement(kind, p, radius, solid));
        }

        Matrix4x4 toLocal = island.node.worldToLocalMatrix;
        foreach ((string material, MeshBuilder m) in builders)
        {
            Material? mat = Material.Find(material);
            if (mat == null || m.triangleCount == 0) continue;
            m.Transform(q => Vector3.Transform(q, toLocal));
            var o = new SceneObject("Props " + material) { layer = 2 };
            o.node.SetParent(island.node, false);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.mesh = m.ToMesh(island.name + " props " + material);
            r.sharedMaterial = mat;
            r.receiveShadows = false;
        }
    }

    // Points every ~0.55 round a rectangle with the way into the free band: inward at a ground's rim (outward -1),
    // outward round a block's foot (1).
    static void Walk(Vector2 min, Vector2 max, float outward, float y, int g, bool rim, List<(Vector3, Vector3, bool, int)> spots)
    {
        Vector2[] c = { min, new(max.X, min.Y), max, new(min.X, max.Y) };
        Vector2 mid = (min + max) * 0.5f;
        for (int side = 0; side < 4; side++)
        {
            Vector2 a = c[side], b = c[(side + 1) % 4];
            float length = Vector2.Distance(a, b);
            int count = Math.Max(1, (int)(length / 0.55f));
            for (int i = 0; i < count; i++)
            {
                Vector2 q = Vector2.Lerp(a, b, (i + 0.5f) / count);
                Vector2 toMid = side % 2 == 0 ? new Vector2(0, MathF.Sign(mid.Y - q.Y)) : new Vector2(MathF.Sign(mid.X - q.X), 0);
                Vector2 d = toMid * -outward;
                spots.Add((new Vector3(q.X, y, q.Y), new Vector3(d.X, 0, d.Y), rim, g));
            }
        }
    }

    static bool Clear(Vector3 p, Bounds ground, List<Solid> solids, List<Vector3> lanes)
    {
        if (p.X < ground.min.X + 0.1f || p.X > ground.max.X - 0.1f || p.Z < ground.min.Z + 0.1f || p.Z > ground.max.Z - 0.1f) return false;
        if (InLane(p, lanes, 0.3f)) return false;
        foreach (Solid s in solids)
        {
            Bounds b = s.b;
            // This ground itself; any other ground is a neighbour, and where its top meets this one a path goes on.
            if (s.ground && b.min == ground.min && b.max == ground.max) continue;
            bool sameHeight = MathF.Abs(b.max.Y - p.Y) < 0.6f;
            // A way onto another surface (a bridge, a ramp, a lift) or a plate: keep clear round it.
            float m = s.trigger ? (b.size.X < 4f && b.size.Z < 4f ? Clearance : -1f) : s.walkable && sameHeight && !Within(b, ground) ? Clearance : 0.12f;
            if (m < 0f) continue;
            if (b.max.Y < p.Y - 0.05f || b.min.Y > p.Y + 1.5f) continue;
            if (p.X > b.min.X - m && p.X < b.max.X + m && p.Z > b.min.Z - m && p.Z < b.max.Z + m)
            {
                // The thin walkable top of this same ground covers it all: that one does not count.
                if (s.walkable && Within(b, ground) && b.size.Y < 0.1f) continue;
                return false;
            }
        }
        return true;
    }

    static bool Within(Bounds inner, Bounds outer)
        => inner.min.X >= outer.min.X - 0.05f && inner.max.X <= outer.max.X + 0.05f && inner.min.Z >= outer.min.Z - 0.05f && inner.max.Z <= outer.max.Z + 0.05f;

    bool TooClose(Vector3 p, float radius)
    {
        foreach (Placement q in _placed)
            if (Vector2.Distance(new(p.X, p.Z), new(q.foot.X, q.foot.Z)) < radius + q.footRadius + 0.15f) return true;
        return false;
    }

    (string kind, float radius, bool solid) Choose(int n, bool rim)
    {
        float h = MeshBuilder.Hash(seed, n, 21);
        string[] kinds = style switch
        {
            "shore" => new[] { "tuft", "tuft", "shell", "shell", "driftwood", "rock", "bush", "tuft" },
            "falls" => new[] { "tuft", "pine", "rock", "moss", "tuft", "bush", "flower", "rock" },
            "light" => new[] { "tuft", "round", "flower", "flower", "bush", "tuft", "lantern", "rock" },
            "summit" => new[] { "tuft", "pine", "rock", "flower", "tuft", "lantern", "bush", "tuft" },
            _ => new[] { "tuft", "pine", "flower", "bush", "tuft", "round", "rock", "flower" },
        };
        string kind = kinds[(int)(h * kinds.Length) % kinds.Length];
        // Trees stand on the rims only, where they frame the island rather than hide a wall's foot.
        if (!rim && kind is "pine" or "round" or "lantern") kind = "tuft";
        return kind switch
        {
            "pine" or "round" => (kind, 0.15f, true),
            "bush" => (kind, 0.22f, true),
            "rock" => (kind, 0.22f, true),
            "moss" => (kind, 0.25f, false),
            "lantern" => (kind, 0.1f, true),
            "driftwood" => (kind, 0.3f, true),
            _ => (kind, 0.12f, false),
        };
    }

    void Build(string kind, Vector3 p, Vector3 inward, int n, Func<string, MeshBuilder> b)
    {
        int s = seed * 7919 + n;
        float v = 0.8f + 0.2f * MeshBuilder.Hash(s, 5);
        switch (kind)
        {
            case "pine": PropMeshes.Pine(p, 2.2f * v, s, b("pine"), b("wood")); break;
            case "round": PropMeshes.RoundTree(p, 2f * v, s, b("leaf"), b("wood")); break;
            case "bush": PropMeshes.Bush(p, 0.95f * v, s, b("leaf")); break;
            case "rock": PropMeshes.Rock(p, new Vector3(0.42f, 0.36f, 0.4f) * v, s, b("rock")); break;
            case "moss": PropMeshes.Moss(p, 0.22f * v, s, b("moss")); break;
            case "shell": PropMeshes.Shell(p, v, s, b("shell")); break;
            // Driftwood lies along the edge, so that it stays in the band.
            case "driftwood": PropMeshes.Driftwood(p, 0.55f * v, MathF.Atan2(inward.X, -inward.Z), s, b("wood")); break;
            case "lantern": PropMeshes.Lantern(p, s, b("wood"), b("lantern")); break;
            case "flower":
                for (int i = 0; i < 3; i++)
                {
                    Vector3 q = p + new Vector3(MeshBuilder.Hash(s, i, 1) - 0.5f, 0, MeshBuilder.Hash(s, i, 2) - 0.5f) * 0.18f;
                    PropMeshes.Flower(q, v, s + i, b("grass"), b(MeshBuilder.Hash(s, 3) < 0.5f ? "flower" : "flower_pale"));
                }
                break;
            default: PropMeshes.Tuft(p, v, s, b(style == "shore" ? "sand_grass" : "grass")); break;
        }
    }
}
