using System.Numerics;

namespace Skerry.Game;

/// <summary>
/// Draws a box as a crate: its body bevelled, each side in planks with dark seams, darker towards its foot, and a
/// frame of battens round its edges on the renderer <see cref="frame"/>. The frame is what a push lights (the box
/// shows its pusher's material there), so the crate keeps its own colour while it is pushed.
/// </summary>
public class CrateLook : Behaviour
{
    /// <summary>The renderer of the edge battens, given the frame's mesh.</summary>
    public MeshRenderer? frame;
    /// <summary>Planks on each side.</summary>
    public int planks = 3;

    /// <inheritdoc/>
    protected override void Awake()
    {
        MeshRenderer? body = GetComponent<MeshRenderer>();
        if (body != null) body.mesh = Body(planks);
        if (frame != null) frame.mesh = Frame();
    }

    /// <summary>The body in the unit cube: bevelled, sides in <paramref name="planks"/> planks, top and bottom plain.</summary>
    public static Mesh Body(int planks)
    {
        var b = new MeshBuilder();
        BlockMeshes.Bevelled(new Vector3(0.5f), 0.035f, 17, b);
        var seams = new MeshBuilder();
        // The seams: thin dark strips laid a hair proud of each side face, between the planks.
        for (int side = 0; side < 4; side++)
        {
            float a = side * MathF.PI * 0.5f;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var u = new Vector3(n.Z, 0, -n.X);
            for (int k = 1; k < planks; k++)
            {
                float y = -0.5f + (float)k / planks;
                Vector3 c = n * 0.502f + Vector3.UnitY * y;
                Vector3 du = u * 0.465f, dv = Vector3.UnitY * 0.012f;
                seams.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, new Color(0.62f, 0.58f, 0.55f), new Color(0.62f, 0.58f, 0.55f));
            }
        }
        b.Append(seams);
        // Darker towards the foot, where it meets the ground.
        b.Shade((p, n) => 0.78f + 0.22f * Math.Clamp(p.Y + 0.5f, 0f, 1f));
        return b.ToMesh("crate");
    }

    /// <summary>The battens: a thin bar along each of the cube's twelve edges, standing a little proud of it.</summary>
    public static Mesh Frame()
    {
        var b = new MeshBuilder();
        const float t = 0.055f, out_ = 0.512f;
        for (int axis = 0; axis < 3; axis++)
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    Vector3 c, h;
                    switch (axis)
                    {
                        case 0: c = new Vector3(0, s1 * (out_ - t), s2 * (out_ - t)); h = new Vector3(out_, t, t); break;
                        case 1: c = new Vector3(s1 * (out_ - t), 0, s2 * (out_ - t)); h = new Vector3(t, out_ - 2 * t, t); break;
                        default: c = new Vector3(s1 * (out_ - t), s2 * (out_ - t), 0); h = new Vector3(t, t, out_ - 2 * t); break;
                    }
                    var bar = new MeshBuilder();
                    BlockMeshes.Bevelled(h, 0.015f, axis * 4 + s1 + s2 * 2, bar);
                    bar.Transform(p => p + c);
                    b.Append(bar);
                }
        return b.ToMesh("crate frame");
    }
}
