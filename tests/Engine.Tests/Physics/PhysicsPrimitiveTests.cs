/*
 * Creates each primitive and drops a ray on it from y = 5 to check that the collider's top is at
 * the expected height.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class PhysicsPrimitiveTests : PhysicsTestBase
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 1f)]
    [InlineData(PrimitiveType.Plane, 0f)]
    public void Primitive_CollidesWhereItIsDrawn(PrimitiveType type, float top)
    {
        var go = PhysicsPrimitives.Create(type);
        Assert.NotNull(go.GetComponent<MeshRenderer>());
        Assert.True(Engine.Physics.Raycast(new Vector3(0.01f, 5, 0.02f), Vectors.Down, out var hit));
        Assert.Same(go, hit.GameObject);
        // For the capsule, top 1 gives a distance of 4.
        Assert.Equal(5f - top, hit.Distance, 2);
    }
}
