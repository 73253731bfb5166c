using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Gives an island's plain static blocks their drawn form when the island first shows: ground blocks become cliffs
/// with a rounded top (the sides of each part of the island one mesh in rock), small rocks faceted stones, the other blocks bevelled; all with
/// contact shading baked against the island's own blocks. Only what is drawn changes: colliders, layers and the
/// walkable surface stay as they were, and nothing that moves (boxes, lifts, doors, anything animated) is touched.
/// </summary>
public static class IslandDressing
{
    /// <summary>Components whose object, or anything under it, moves or changes shape in play.</summary>
    static readonly HashSet<string> Moving = new(StringComparer.Ordinal)
    {
        "MovingBox", "Activable", "Animator", "Door", "DissolveEffect", "LerpActivator", "MovingPlatformObjectDetector",
        "AutoRotation", "ColorAnim", "BuildOnly",
    };

    /// <summary>Name of the object that carries the cliffs of a part of the island (one mesh).</summary>
    public const string CliffName = "Cliff";
    /// <summary>The end of a dressed block's mesh name: the block is still its unit cube, drawn in this form.</summary>
    public const string DressedSuffix = " (dressed)";

    /// <summary>True when <paramref name="r"/> draws a block in its dressed form (the block's cube is its node's unit cube).</summary>
    public static bool IsDressed(MeshRenderer r) => r.mesh != null && r.mesh.name.EndsWith(DressedSuffix, StringComparison.Ordinal);

    /// <summary>Dresses the island under <paramref name="island"/> once; returns the triangles it now draws.</summary>
    public static int Dress(SceneObject island, float seaY)
    {
        var pieces = new List<MeshRenderer>();
        // Parts that show later in play (a peak reached by a lift) are dressed now too.
        foreach (MeshRenderer r in island.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || r.sharedMaterial == null || !r.enabled) continue;
            if (r.mesh.name != "cube" && r.mesh.name != "sphere") continue;
            if (r.sceneObject.GetComponent<MeshCollider>() != null || !IsStatic(r.node, island.node)) continue;
            if (Kind(r) == PieceKind.None) continue;
            pieces.Add(r);
        }
        var shading = new ContactShading();
        // What stands now shades, and so does a hidden part with ground of its own (a peak that shows later); a fence
        // that shows only while a lift is away would leave a dark line at rest.
        var groundParts = new HashSet<SceneNode>();
        foreach (MeshRenderer r in pieces)
            if (Kind(r) == PieceKind.Cliff && PartOf(r.node, island.node) is SceneNode part) groundParts.Add(part);
        foreach (MeshRenderer r in pieces)
        {
            if (r.mesh!.name != "cube" || Kind(r) == PieceKind.Rock) continue;
            if (r.sceneObject.activeInHierarchy || (PartOf(r.node, island.node) is SceneNode part && groundParts.Contains(part)))
                shading.Add(r.node.localToWorldMatrix, r);
        }

        int triangles = 0;
        Material? rock = Material.Find("rock") ?? Material.Find("stone_pale");
        var foam = new MeshBuilder();
        var cliffs = new Dictionary<SceneNode, MeshBuilder>();
        foreach (MeshRenderer r in pieces)
        {
            PieceKind kind = Kind(r);
            AddFoam(r, kind, seaY, foam);
            triangles += DressPiece(r, kind, shading, seaY, island.node, cliffs);
        }
        foreach ((SceneNode holder, MeshBuilder all) in cliffs)
        {
            Matrix4x4 toHolder = holder.worldToLocalMatrix;
            all.Transform(p => Vector3.Transform(p, toHolder));
            var o = new SceneObject(CliffName) { layer = 2 };
            o.node.SetParent(holder, false);
            MeshRenderer cr = o.AddComponent<MeshRenderer>();
            cr.mesh = all.ToMesh(holder.name + " (cliff)");
            cr.sharedMaterial = rock;
            // Its bounds span the part's blocks: the tops under a shadow are theirs.
            cr.receiveShadows = false;
        }
        Material? foamMaterial = Material.Find("foam");
        if (foam.triangleCount > 0 && foamMaterial != null)
        {
            Matrix4x4 toIsland = island.node.worldToLocalMatrix;
            foam.Transform(p => Vector3.Transform(p, toIsland));
            var o = new SceneObject(FoamName) { layer = 2 };
            o.node.SetParent(island.node, false);
            MeshRenderer fr = o.AddComponent<MeshRenderer>();
            fr.mesh = foam.ToMesh(island.name + " (foam)");
            fr.sharedMaterial = foamMaterial;
            fr.receiveShadows = false;
            triangles += foam.triangleCount;
        }
        return triangles;
    }

    /// <summary>Name of the island's child that carries the foam where its rock meets the sea.</summary>
    public const string FoamName = "Foam";

    enum PieceKind { None, Cliff, Rock, Block, Deck, Wall }

    // Foam where a piece stands in the sea: just above the water, so that the sea's sheet is hidden under it.
    static void AddFoam(MeshRenderer r, PieceKind kind, float seaY, MeshBuilder foam)
    {
        if (kind == PieceKind.None || !r.sceneObject.activeInHierarchy) return;
        Vector3 p = r.node.position, s = r.node.lossyScale;
        Bounds b = r.bounds;
        if (b.min.Y > seaY - 0.02f || b.max.Y < seaY + 0.02f) return;
        int seed = Seed(r.node);
        if (kind == PieceKind.Cliff) FoamRing.Rectangle(new(p.X, p.Z), new(s.X * 0.5f, s.Z * 0.5f), seaY + 0.03f, seed, foam);
        else FoamRing.Round(new(p.X, p.Z), MathF.Max(b.extents.X, b.extents.Z), seaY + 0.03f, seed, foam);
    }

    static PieceKind Kind(MeshRenderer r)
    {
        string m = r.sharedMaterial!.name;
        bool ground = m.StartsWith("grass", StringComparison.Ordinal) || m.StartsWith("sand", StringComparison.Ordinal);
        bool stone = m.StartsWith("rock", StringComparison.Ordinal) || m.StartsWith("stone", StringComparison.Ordinal);
        bool wood = m.StartsWith("wood", StringComparison.Ordinal);
        if (!ground && !stone && !wood) return PieceKind.None;
        Vector3 s = r.node.lossyScale;
        float min = MathF.Min(s.X, MathF.Min(s.Y, s.Z)), max = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        if (min < 0.05f) return PieceKind.None;
        if (r.mesh!.name == "sphere") return stone && max < 4f ? PieceKind.Rock : PieceKind.None;
        bool level = Quaternion.Dot(r.node.rotation, Quaternion.Identity) is > 0.9999f or < -0.9999f;
        if (level && (ground || stone) && s.X >= 2.5f && s.Z >= 2.5f && s.Y >= 1f) return PieceKind.Cliff;
        if (stone && !level && max < 3.5f) return PieceKind.Rock;
        if (wood && level && s.Y <= 0.45f && MathF.Max(s.X, s.Z) >= 2f && MathF.Min(s.X, s.Z) >= 1f) return PieceKind.Deck;
        // A stone wall: upright, long and thin.
        if (stone && level && s.Y >= 0.8f && MathF.Min(s.X, s.Z) <= 1.2f && MathF.Max(s.X, s.Z) >= 2f) return PieceKind.Wall;
        return PieceKind.Block;
    }

    // The island's direct child a node lies under (null for the island itself).
    static SceneNode? PartOf(SceneNode node, SceneNode root)
    {
        SceneNode? n = node;
        while (n != null && n.parent != root) n = n.parent;
        return n;
    }

    static bool IsStatic(SceneNode node, SceneNode root)
    {
        var components = new List<Component>();
        for (SceneNode? n = node; n != null && n != root; n = n.parent)
        {
            components.Clear();
            n.sceneObject.GetComponents(components);
            foreach (Component c in components)
                if (Moving.Contains(c.GetType().Name)) return false;
        }
        return true;
    }

    static int DressPiece(MeshRenderer r, PieceKind kind, ContactShading shading, float seaY, SceneNode island, Dictionary<SceneNode, MeshBuilder> cliffs)
    {
        SceneNode node = r.node;
        Vector3 scale = node.lossyScale;
        Matrix4x4 toWorld = node.localToWorldMatrix;
        int seed = Seed(node);
        var main = new MeshBuilder();
        switch (kind)
        {
            case PieceKind.Cliff:
            {
                bool groundTop = !r.sharedMaterial!.name.StartsWith("rock", StringComparison.Ordinal)
                    && !r.sharedMaterial.name.StartsWith("stone", StringComparison.Ordinal);
                var sides = groundTop ? new MeshBuilder() : main;
                CliffMesh.Build(scale, node.position.Y, seaY, seed, main, sides);
                main.Transform(p => p / scale);
                Bake(main, toWorld, shading, r);
                if (!ReferenceEquals(sides, main))
                {
                    sides.Transform(p => p / scale);
                    Bake(sides, toWorld, shading, r);
                    // The cliffs of one part of the island are one mesh (one draw) in world space until placed.
                    sides.Transform(p => Vector3.Transform(p, toWorld));
                    SceneNode holder = PartOf(node, island) is SceneNode part && part != node ? part : island;
                    if (!cliffs.TryGetValue(holder, out MeshBuilder? all)) cliffs[holder] = all = new MeshBuilder();
                    all.Append(sides);
                    r.mesh = main.ToMesh(r.sceneObject.name + DressedSuffix);
                    return main.triangleCount + sides.triangleCount;
                }
                break;
            }
            case PieceKind.Rock:
                BlockMeshes.Rock(seed, main);
                Bake(main, toWorld, shading, r);
                break;
            case PieceKind.Wall:
                BlockMeshes.Wall(scale * 0.5f, seed, main);
                main.Transform(p => p / scale);
                Bake(main, toWorld, shading, r);
                break;
            case PieceKind.Deck:
                BlockMeshes.Deck(scale * 0.5f, seed, main);
                main.Transform(p => p / scale);
                Bake(main, toWorld, shading, r);
                break;
            default:
                BlockMeshes.Bevelled(scale * 0.5f, 0.07f, seed, main);
                main.Transform(p => p / scale);
                Bake(main, toWorld, shading, r);
                break;
        }
        // A ball of rock is no block: it keeps a name of its own, so that block checks leave it out.
        r.mesh = main.ToMesh(r.sceneObject.name + (r.mesh!.name == "sphere" ? " (rock)" : DressedSuffix));
        return main.triangleCount;
    }

    static void Bake(MeshBuilder b, Matrix4x4 toWorld, ContactShading shading, MeshRenderer self)
    {
        // The builder's normals are those of the block's real size, so turning them is all they need.
        Quaternion turn = self.node.rotation;
        b.Shade((p, n) => shading.At(Vector3.Transform(p, toWorld), Vector3.Transform(n, turn), self));
    }

    static int Seed(SceneNode node)
    {
        Vector3 p = node.position;
        return unchecked((int)(MeshBuilder.Hash(node.name.Length, (int)(p.X * 10f), (int)(p.Y * 10f), (int)(p.Z * 10f)) * int.MaxValue));
    }
}
