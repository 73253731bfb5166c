using System.Numerics;

namespace Skerry.Engine.Tests;

/// <summary>Builds collider objects for the physics tests.</summary>
internal static class PhysicsScene
{
    public static TestWorld NewWorld() => new();

    public static T Add<T>(Vector3 position, Vector3 euler = default, Vector3? scale = null, int layer = 0, string name = "c")
        where T : Collider, new()
    {
        var o = new SceneObject(name) { layer = layer };
        o.node.position = position;
        o.node.eulerAngles = euler;
        o.node.localScale = scale ?? Vector3.One;
        return o.AddComponent<T>();
    }

    /// <summary>A 2 × 2 quad in the local xz plane facing +y (the engine's winding: cross(b − a, c − a) points in).</summary>
    public static Mesh Quad(float half = 1f) => new()
    {
        name = "quad",
        vertices = [new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)],
        triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>A plane through y = z in local space, facing up and back (normal along (0, 1, -1)).</summary>
    public static Mesh Slope() => new()
    {
        name = "slope",
        vertices = [new(-1, -1, -1), new(1, -1, -1), new(1, 1, 1), new(-1, 1, 1)],
        triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>Adds a collider of the named kind with typical test sizes (box 1, sphere r 0.5, capsule r 0.5 h 2, quad mesh).</summary>
    public static Collider AddKind(string kind, Vector3 position, Vector3 euler = default, Vector3? scale = null, int layer = 0)
    {
        switch (kind)
        {
            case "box": return Add<BoxCollider>(position, euler, scale, layer);
            case "sphere": return Add<SphereCollider>(position, euler, scale, layer);
            case "capsule": return Add<CapsuleCollider>(position, euler, scale, layer);
            default:
                var m = Add<MeshCollider>(position, euler, scale, layer);
                m.sharedMesh = Quad();
                return m;
        }
    }

    public static void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.Current!.Tick(Time.fixedDeltaTime);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
