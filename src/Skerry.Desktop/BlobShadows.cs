using System.Numerics;

namespace Skerry.Desktop;

/// <summary>
/// Soft round shadows under the renderers that ask for one (<see cref="MeshRenderer.castShadow"/>): a dark blob on
/// the top of the highest drawn surface below the object's middle, fading as the object rises above it.
/// </summary>
/// <remarks>
/// The surface is found among the pass's opaque renderers by their bounds, so a box on a box shadows the lower box.
/// Cost grows with casters times opaque renderers; a few dozen casters over a few hundred renderers is well under a
/// tenth of a millisecond.
/// </remarks>
internal sealed class BlobShadows
{
    const float FadeHeight = 3f;
    const float Strength = 0.5f;
    const float Lift = 0.015f;
    internal const float WidthPerHeight = 0.75f;

    readonly Renderer _renderer;
    readonly Mesh _blob = Blob();
    readonly Material _material = new("shadow") { name = "blob shadow" };

    public BlobShadows(Renderer renderer)
    {
        _renderer = renderer;
        _material.SetColor("_Color", new Color(0.05f, 0.04f, 0.08f, Strength));
        _material.blendMode = BlendMode.Alpha;
    }

    public void Draw(ReadOnlySpan<MeshRenderer> opaque, ReadOnlySpan<MeshRenderer> transparent, in Matrix4x4 viewProj, in ViewGlobals view)
    {
        bool any = false;
        for (int i = 0; i < opaque.Length; i++)
        {
            if (!opaque[i].castShadow) continue;
            if (!any)
            {
                Raylib_cs.Rlgl.DisableBackfaceCulling();
                Raylib_cs.Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                any = true;
            }
            DrawOne(opaque[i], opaque, viewProj, view);
        }
        for (int i = 0; i < transparent.Length; i++)
        {
            if (!transparent[i].castShadow) continue;
            if (!any)
            {
                Raylib_cs.Rlgl.DisableBackfaceCulling();
                Raylib_cs.Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                any = true;
            }
            DrawOne(transparent[i], opaque, viewProj, view);
        }
        if (any) Raylib_cs.Rlgl.EnableBackfaceCulling();
    }

    void DrawOne(MeshRenderer caster, ReadOnlySpan<MeshRenderer> opaque, in Matrix4x4 viewProj, in ViewGlobals view)
    {
        Bounds b = caster.bounds;
        Vector3 c = b.center;
        float bottom = b.min.Y;
        // Things resting on a surface are often sunk into it a little.
        float sink = Math.Max(0.05f, 0.25f * b.size.Y);
        if (!Ground(caster, opaque, c, bottom + sink, out float ground)) return;
        float gap = Math.Max(0f, bottom - ground);
        float fade = 1f - Math.Min(1f, gap / FadeHeight);
        if (fade <= 0.01f) return;
        Vector2 size = Footprint(b.extents, b.size.Y, gap);
        Matrix4x4 model = Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateTranslation(c.X, ground + Lift, c.Z);
        _material.SetFloat("_Alpha", fade);
        _renderer.DrawMesh(_blob, _material, model, viewProj, view, null);
    }

    /// <summary>The blob's width (x) and depth (y) for a caster of these extents and height, <paramref name="gap"/> above its ground.</summary>
    /// <remarks>
    /// Wider than the object, growing a little with height as a soft shadow does. A thin upright caster (a post, a
    /// leg) gets a blob of at least <see cref="WidthPerHeight"/> of its height: one only as wide as its foot would lie
    /// hidden under it.
    /// </remarks>
    internal static Vector2 Footprint(Vector3 extents, float height, float gap)
    {
        float least = WidthPerHeight * height;
        float grow = 1f + 0.25f * gap;
        return new Vector2(Math.Max(extents.X * 3.2f, least) * grow, Math.Max(extents.Z * 3.2f, least) * grow);
    }

    /// <summary>The top of the highest opaque surface under a point, no higher than <paramref name="highest"/>.</summary>
    static bool Ground(MeshRenderer caster, ReadOnlySpan<MeshRenderer> opaque, Vector3 c, float highest, out float ground)
    {
        ground = float.NegativeInfinity;
        for (int i = 0; i < opaque.Length; i++)
        {
            MeshRenderer r = opaque[i];
            if (ReferenceEquals(r, caster) || r.sceneObject == caster.sceneObject || !r.receiveShadows) continue;
            Bounds g = r.bounds;
            Vector3 min = g.min, max = g.max;
            if (c.X < min.X || c.X > max.X || c.Z < min.Z || c.Z > max.Z) continue;
            if (max.Y > highest || max.Y <= ground) continue;
            ground = max.Y;
        }
        return ground > float.NegativeInfinity;
    }

    /// <summary>A unit square in the xz plane, texture coordinates 0..1.</summary>
    static Mesh Blob() => new()
    {
        name = "blob shadow",
        vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
        normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        triangles = new[] { 0, 2, 1, 0, 3, 2 },
    };
}
