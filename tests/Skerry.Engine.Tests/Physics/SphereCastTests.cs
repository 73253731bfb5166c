using System.Numerics;
using static Skerry.Engine.Tests.PhysicsScene;

namespace Skerry.Engine.Tests;

public class SphereCastTests
{
    [Theory]
    // a unit box at the given centre, the sphere's radius, whether it is met, the distance the sphere travels freely
    [InlineData(0f, 0f, 5f, 0.5f, true, 4f)]        // head on: the face at 4.5, minus the radius
    [InlineData(0.9f, 0f, 5f, 0.5f, true, 4.2f)]    // a ray down the middle misses it; the sphere's side meets the edge
    [InlineData(1.2f, 0f, 5f, 0.5f, false, 0f)]     // passes beside it
    [InlineData(0f, 0f, 12f, 0.5f, false, 0f)]      // beyond the distance asked
    [InlineData(0f, 0f, 0f, 0.5f, false, 0f)]       // touched where it starts: not met, as a ray from inside a box
    public void A_swept_sphere_stops_where_it_first_touches_a_collider(float x, float y, float z, float radius, bool met, float distance)
    {
        using var w = NewWorld();
        Add<BoxCollider>(new Vector3(x, y, z));
        bool hit = Physics.SphereCast(Vector3.Zero, radius, new Vector3(0f, 0f, 2f), out RaycastHit h, 10f);
        Assert.Equal(met, hit);
        if (!met) return;
        Assert.InRange(h.distance, distance - radius / 40f - 0.01f, distance + 1e-4f);
        Assert.NotNull(h.collider);
        var slots = new Collider[2];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(h.point, radius, slots));
    }

    [Fact]
    public void Layers_outside_the_mask_triggers_and_bad_input_meet_nothing()
    {
        using var w = NewWorld();
        Add<BoxCollider>(new Vector3(0f, 0f, 5f), layer: 8);
        Add<BoxCollider>(new Vector3(0f, 0f, 3f)).isTrigger = true;
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 10f, 1 << 0));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 10f, 1 << 8));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0f, Vector3.UnitZ, out _, 10f));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, out _, 10f));
        Assert.False(Physics.SphereCast(new Vector3(float.NaN, 0f, 0f), 0.5f, Vector3.UnitZ, out _, 10f));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, float.PositiveInfinity));
    }
}
