namespace Skerry.Engine;

/// <summary>The procedural meshes the engine makes, also named assets by their lower-case names ("cube", "beam", ...).</summary>
public enum PrimitiveType
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Cube,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>Radius 0.5, 2 tall along y, centred, with caps.</summary>
    Cylinder,
    /// <summary>Radius 0.5, 2 tall along y including the round ends, centred.</summary>
    Capsule,
    /// <summary>10 × 10 on the x-z plane facing +y, in 10 × 10 cells.</summary>
    Plane,
    /// <summary>1 × 1 on the x-y plane facing −z (towards a camera looking along +z).</summary>
    Quad,
    /// <summary>Base radius 0.5 at y = −0.5, tip at y = 0.5, with a base cap.</summary>
    Cone,
    /// <summary>A light beam: an octagonal prism 0.08 wide and 0.08 long, from z = 0 to z = −0.08 (along the node's reverse forward axis).</summary>
    Beam,
    /// <summary>A flat disc of radius 0.5 on the x-z plane facing +y.</summary>
    Disc,
}
