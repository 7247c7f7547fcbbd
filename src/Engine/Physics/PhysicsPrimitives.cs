using Engine.Rendering;

namespace Engine;

/// <summary>Primitive objects that draw and collide: the render primitive plus the collider that matches its mesh.</summary>
public static class PhysicsPrimitives
{
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null)
    {
        var go = Primitives.Create(type, name, material);
        switch (type)
        {
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            // A cylinder collides as the capsule of its height, as the round ends are rarely what matters.
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder: go.AddComponent<CapsuleCollider>(); break;
            default: go.AddComponent<MeshCollider>().SharedMesh = Mesh.Primitive(type); break;
        }
        return go;
    }
}
