using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Draws up to four flat mist layers as one sheet. Each frame, after whatever tints the layers has run, it copies each
/// layer's disc (centre and radius), colour and strength into its own material, whose shader ("mist") lays the discs
/// over each other as the layers' own blended draws did, farthest first. A software renderer pays for every
/// screen-wide blended layer, so one sheet costs about what one layer did.
/// </summary>
/// <remarks>
/// The layers keep their renderers, disabled, so that their materials go on being written; a layer counts while its
/// object is active, has a mesh and a material and its disc has a size. As the fog shader draws it, a layer's disc is its mesh's
/// square seen as a circle: the centre is the mesh bounds' centre in the world, the radius on x and on z the bounds'
/// half size times the layer's scale (the layers lie flat and unturned). Its strength is "_Color"'s alpha times
/// "_Alpha" (white and 1 when the material leaves them out). The layers are ordered as the transparent queue ordered
/// them, by the main camera's view depth of their bounds' centres; without a camera the last order stays. The sheet
/// covers the squares of the counting layers at the height of the highest one, and is not drawn while none counts.
/// Missing or destroyed layers are skipped. No allocation per frame.
/// <para>The sea, when given, is drawn by the sheet too, under every layer: its rectangle (bounds as for a layer) in
/// its material's "_Color", lit as a face looking up. The sheet then lies at the sea's height, so the waterline stays
/// where the sea drew it, and is drawn while the sea counts even if no layer does.</para>
/// </remarks>
public class MistSheet : Behaviour, IFieldCheck
{
    /// <summary>The most layers one sheet composes.</summary>
    public const int MaxLayers = 4;

    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int AlphaId = Shader.PropertyToID("_Alpha");
    static readonly int[] ShapeIds =
    {
        Shader.PropertyToID("_MistShape0"), Shader.PropertyToID("_MistShape1"),
        Shader.PropertyToID("_MistShape2"), Shader.PropertyToID("_MistShape3"),
    };
    static readonly int[] LayerColorIds =
    {
        Shader.PropertyToID("_MistColor0"), Shader.PropertyToID("_MistColor1"),
        Shader.PropertyToID("_MistColor2"), Shader.PropertyToID("_MistColor3"),
    };

    static readonly int SeaShapeId = Shader.PropertyToID("_SeaShape");
    static readonly int SeaColorId = Shader.PropertyToID("_SeaColor");

    MeshRenderer?[] layers = Array.Empty<MeshRenderer?>();
    /// <summary>The sea under the layers, its own renderer disabled; optional.</summary>
    public MeshRenderer? sea;

    MeshRenderer? sheet;
    Material? mat;
    bool reported;
    readonly Layer[] found = new Layer[MaxLayers];
    readonly int[] order = { 0, 1, 2, 3 };
    readonly float[] depth = new float[MaxLayers];

    struct Layer
    {
        public bool counts;
        public Vector3 centre;
        public float radiusX, radiusZ;
        public Color color;
    }

    /// <summary>The layers composed, in any order (the draw order is worked out each frame).</summary>
    public ReadOnlySpan<MeshRenderer?> layerRenderers => layers;

    /// <summary>The sheet's own material, holding the copied layer values; null until the first frame.</summary>
    public Material? sheetMaterial => mat;

    /// <inheritdoc/>
    public void CheckFields(List<(string field, string reason)> problems)
    {
        if (layers.Length > MaxLayers) problems.Add((nameof(layers), $"at most {MaxLayers} layers, got {layers.Length}"));
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (layers.Length > MaxLayers) Log.Warning($"MistSheet composes {MaxLayers} layers; the other {layers.Length - MaxLayers} are left out", this);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (sheet != null && !sheet.IsAlive) mat = null;
        if (mat == null && !Prepare()) return;
        int n = Math.Min(layers.Length, MaxLayers);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            found[i] = Read(layers[i]);
            any |= found[i].counts;
        }
        for (int i = n; i < MaxLayers; i++) found[i] = default;
        Layer water = Read(sea, shapeAlpha: false);
        any |= water.counts;
        if (water.counts)
        {
            mat!.SetVector(SeaShapeId, new Vector4(water.centre.X, water.centre.Z, 1f / water.radiusX, 1f / water.radiusZ));
            mat.SetColor(SeaColorId, water.color);
        }
        else mat!.SetColor(SeaColorId, Color.clear);
        SortByDepth(n);
        for (int k = 0; k < MaxLayers; k++)
        {
            int i = order[k];
            Layer l = i < n ? found[i] : default;
            if (!l.counts)
            {
                mat!.SetColor(LayerColorIds[k], Color.clear);
                continue;
            }
            mat!.SetVector(ShapeIds[k], new Vector4(l.centre.X, l.centre.Z, 1f / l.radiusX, 1f / l.radiusZ));
            mat.SetColor(LayerColorIds[k], l.color);
        }
        if (any) Cover(n, water);
        if (sheet!.enabled != any) sheet.enabled = any;
    }

    bool Prepare()
    {
        sheet = GetComponent<MeshRenderer>();
        mat = sheet?.material;
        if (mat != null && sheet!.mesh != null) return true;
        mat = null;
        if (!reported) Log.Error("MistSheet needs a MeshRenderer with a mesh and a material on its object", this);
        reported = true;
        return false;
    }

    static Layer Read(MeshRenderer? r, bool shapeAlpha = true)
    {
        if (r == null || !r.IsAlive || !r.sceneObject.activeInHierarchy || r.mesh == null) return default;
        Material? m = r.sharedMaterial;
        if (m == null) return default;
        SceneNode n = r.node;
        Vector3 scale = n.lossyScale;
        Vector3 half = r.mesh.bounds.extents;
        float rx = MathF.Abs(half.X * scale.X), rz = MathF.Abs(half.Z * scale.Z);
        if (!(rx > 0f) || !(rz > 0f) || float.IsInfinity(rx) || float.IsInfinity(rz)) return default;
        Color c = m.HasProperty(ColorId) ? m.GetColor(ColorId) : Color.white;
        float alpha = shapeAlpha && m.HasProperty(AlphaId) ? m.GetFloat(AlphaId) : 1f;
        c.a = Math.Clamp(c.a * alpha, 0f, 1f);
        if (!(c.a > 0f)) return default;
        return new Layer { counts = true, centre = r.bounds.center, radiusX = rx, radiusZ = rz, color = c };
    }

    // Farthest first, as the transparent queue sorts; a stable insertion sort keeps equal depths in their last order.
    void SortByDepth(int n)
    {
        Camera? cam = Camera.main;
        if (cam == null) return;
        Matrix4x4 view = cam.worldToCameraMatrix;
        for (int i = 0; i < n; i++) depth[i] = -Vector3.Transform(found[i].centre, view).Z;
        for (int k = 1; k < MaxLayers; k++)
        {
            int v = order[k];
            int j = k - 1;
            while (j >= 0 && Key(order[j], n) > Key(v, n))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = v;
        }
    }

    // Layers that do not count go last, out of the way of those that do.
    float Key(int i, int n) => i < n && found[i].counts ? depth[i] : float.PositiveInfinity;

    void Cover(int n, in Layer water)
    {
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        float minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity, top = float.NegativeInfinity;
        for (int i = -1; i < n; i++)
        {
            Layer l = i < 0 ? water : found[i];
            if (!l.counts) continue;
            minX = MathF.Min(minX, l.centre.X - l.radiusX);
            maxX = MathF.Max(maxX, l.centre.X + l.radiusX);
            minZ = MathF.Min(minZ, l.centre.Z - l.radiusZ);
            maxZ = MathF.Max(maxZ, l.centre.Z + l.radiusZ);
            top = MathF.Max(top, l.centre.Y);
        }
        if (water.counts) top = water.centre.Y;
        Bounds own = sheet!.mesh!.bounds;
        Vector3 half = own.extents;
        if (!(half.X > 0f) || !(half.Z > 0f)) return;
        var scale = new Vector3((maxX - minX) * 0.5f / half.X, 1f, (maxZ - minZ) * 0.5f / half.Z);
        // The mesh's own centre may sit off its origin: place the origin so the bounds' centre lands mid-cover.
        var position = new Vector3((minX + maxX) * 0.5f - own.center.X * scale.X, top, (minZ + maxZ) * 0.5f - own.center.Z * scale.Z);
        if (node.localScale != scale) node.localScale = scale;
        if (node.position != position) node.position = position;
    }

    /// <summary>
    /// The "over" composition of layers given farthest first as (r, g, b, a): the one colour and alpha that, blended
    /// once onto any background, gives what blending each layer in turn gives. Alpha 0 (colour black) when nothing covers.
    /// </summary>
    public static Color Compose(ReadOnlySpan<Color> layersFarthestFirst)
    {
        float r = 0f, g = 0f, b = 0f, keep = 1f;
        for (int i = 0; i < layersFarthestFirst.Length; i++)
        {
            Color l = layersFarthestFirst[i];
            float a = Math.Clamp(l.a, 0f, 1f);
            r = r * (1f - a) + l.r * a;
            g = g * (1f - a) + l.g * a;
            b = b * (1f - a) + l.b * a;
            keep *= 1f - a;
        }
        float cover = 1f - keep;
        return cover > 0f ? new Color(r / cover, g / cover, b / cover, cover) : Color.clear;
    }
}
