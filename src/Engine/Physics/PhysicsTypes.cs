using System.Numerics;

namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the step: Δv = F·dt/m.</summary>
    Force = 0,
    /// <summary>Metres per second squared, mass ignored: Δv = a·dt.</summary>
    Acceleration = 5,
    /// <summary>Newton-seconds: Δv = J/m.</summary>
    Impulse = 1,
    /// <summary>Metres per second, mass ignored: Δv = v.</summary>
    VelocityChange = 2,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The global setting <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

public enum PhysicMaterialCombine { Average = 0, Minimum = 2, Multiply = 1, Maximum = 3 }

/// <summary>Friction and bounciness of a collider's surface; may be swapped or edited every step.</summary>
public sealed class PhysicMaterial : EngineObject
{
    public float DynamicFriction = 0.6f;
    public float StaticFriction = 0.6f;
    public float Bounciness;
    public PhysicMaterialCombine FrictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) { Name = name; }

    // Read only by the engine, never edited: shared by every runtime.
    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // The higher-ranked mode of the two wins: Maximum > Multiply > Minimum > Average.
        var mode = Rank(ma) >= Rank(mb) ? ma : mb;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    static int Rank(PhysicMaterialCombine m) => m switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };
}

/// <summary>A query hit. <see cref="Normal"/> is the surface normal of the hit collider, facing the caster.</summary>
public struct RaycastHit
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;
    public readonly bool IsTrigger => Collider is { IsTrigger: true };
}

/// <summary>
/// One contact point as seen by the receiving side. <see cref="Normal"/> points from the other collider into this
/// one (away from the surface that was hit); <see cref="ThisCollider"/> is the receiver's own collider.
/// </summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>
/// A contact reported to one side. Sign convention, kept on both sides: <see cref="RelativeVelocity"/> is the other
/// body's velocity minus this body's velocity, read before the solver of the step the contact began in (later
/// steps read it before their own solve as well); contact normals point from the other collider toward this one.
/// So for two bodies closing in, Dot(RelativeVelocity, contact normal) is positive on both sides.
/// <see cref="Impulse"/> is the total impulse the solver applied to this body over the step.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] _contacts = new ContactPoint[4];
    internal int _contactCount;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public Collider ThisCollider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => _contactCount;
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>A fresh array of the contacts; prefer <see cref="GetContact"/> on hot paths.</summary>
    public ContactPoint[] Contacts => _contacts.AsSpan(0, _contactCount).ToArray();
}

public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }
public interface ICollisionStayHandler { void OnCollisionStay(Collision collision); }
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }
public interface IJointBreakHandler { void OnJointBreak(float breakForce); }

/// <summary>
/// Up to two hierarchies a query looks through: each root with everything under it (a shooter and its ragdoll).
/// A struct, so passing it allocates nothing.
/// </summary>
public readonly struct CastIgnore
{
    public readonly Transform? First;
    public readonly Transform? Second;

    public CastIgnore(Transform? first, Transform? second = null)
    {
        First = first;
        Second = second;
    }

    public bool Skips(Transform t)
    {
        if (First is null && Second is null) return false;
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, First) || ReferenceEquals(p, Second)) return true;
        return false;
    }
}
