namespace Skerry.Engine;

/// <summary>Draws a mesh of its object with a material.</summary>
/// <remarks>
/// <see cref="sharedMaterial"/> is the material drawn, usually a named asset shared by many renderers.
/// <see cref="material"/> gives this renderer its own copy on first access (and again after another material was
/// put on it), so changes made through it never reach the shared one. Putting a material on through
/// <see cref="material"/>'s setter, or a scene file's "material" key, sets <see cref="sharedMaterial"/>. The renderer is
/// drawn while it is enabled, its object is active and it has both a mesh and a material.
/// </remarks>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The drawn geometry.</summary>
    public Mesh? mesh;
    /// <summary>The material shared with other renderers.</summary>
    public Material? sharedMaterial;
    /// <summary>Casts the soft blob shadow drawn under characters and boxes.</summary>
    public bool castShadow;
    /// <summary>
    /// Share of the surface's pixels left out in a fine screen pattern (0 solid, 1 gone), so what stands in front of a
    /// character can be seen through while the depth order stays that of a solid surface.
    /// </summary>
    public float seeThrough;
    /// <summary>
    /// Offers its top to the blob shadows of what stands over it. Off for meshes that spread thin over a wide area
    /// (an island's props, its foam), whose bounds' top is no surface anyone stands on.
    /// </summary>
    public bool receiveShadows = true;

    internal int _renderIndex = -1;
    Material? _own;
    Bounds _bounds;
    int _boundsNodeVersion = -1;
    int _boundsMeshVersion = -1;
    Mesh? _boundsMesh;

    /// <summary>This renderer's own material, copied from the shared one on first access; null without a material.</summary>
    /// <remarks>The setter puts a material on as the shared one (no copy): the next read makes a new own copy of it.</remarks>
    public Material? material
    {
        get
        {
            if (sharedMaterial == null) return null;
            if (!ReferenceEquals(sharedMaterial, _own))
            {
                _own = new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = _own;
            }
            return _own;
        }
        set => sharedMaterial = value;
    }

    /// <summary>True when the drawn material is this renderer's own copy.</summary>
    public bool hasOwnMaterial => _own != null && ReferenceEquals(sharedMaterial, _own);

    /// <summary>The mesh's bounds in world space (an empty box at the node without a mesh).</summary>
    /// <remarks>Recomputed only when the node or the mesh changed since the last read.</remarks>
    public Bounds bounds
    {
        get
        {
            SceneNode n = node;
            int nodeVersion = n.worldVersion;
            if (mesh == null) return new Bounds(n.position, default);
            if (nodeVersion != _boundsNodeVersion || !ReferenceEquals(mesh, _boundsMesh) || mesh.version != _boundsMeshVersion)
            {
                _bounds = mesh.bounds.Transformed(n.localToWorldMatrix);
                _boundsNodeVersion = nodeVersion;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.version;
            }
            return _bounds;
        }
    }

    internal override void EngineActivate() => sceneObject._world.System<RenderSystem>().Add(this);

    internal override void EngineDeactivate() => _owner?._world.TryGetSystem<RenderSystem>()?.Remove(this);
}
