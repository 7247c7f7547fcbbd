using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Vehicle;

public partial class DrivableVehicle
{
    /// <summary>The hero takes the wheel: a pooled controller is attached and the camera and controls follow it.</summary>
    public virtual void Drive(Player driver)
    {
        if (VehicleControllerPrefab == null || controller.IsAlive()) return;
        ChangeSubstrate(false);
        if (!vehicleStatus.IsAlive())
        {
            vehicleStatus = GetComponentInChildren<VehicleStatus>(true);
            vehicleStatus?.Initialization(true);
        }
        vehicleStatus?.SetCameraIgnoreCollision();
        if (vehicleStatus != null) vehicleStatus.Faction = driver.Faction;
        if (MainRigidbody is { IsKinematic: false } body) body.Velocity = Vector3.Zero;

        var pool = PoolManager.Instance;
        var taken = pool.GetFromPool(VehicleControllerPrefab);
        pool.AddBeforeReturnEvent(taken, showSimpleModel ??= ShowSimpleModel);
        taken.Transform.SetParent(Transform, false);
        taken.Transform.LocalPosition = Vector3.Zero;
        taken.Transform.LocalRotation = Quaternion.Identity;
        controller = taken.GetComponent<VehicleController>();
        controller?.Init(this);
        if (SimpleModel.IsAlive()) SimpleModel!.SetActive(false);

        var traffic = GetComponentInChildren<TrafficDriver>(true);
        if (traffic != null) pool.ReturnToPool(traffic.GameObject);
        GameEventManager.Event.GetIntoVehicleEvent(this);
        AnimateGetInOut = true;
    }

    /// <summary>The driver leaves; the controller goes back to the pool once it has finished (after the door animation).</summary>
    public virtual void GetOut()
    {
        CurrentDriver = null;
        if (controller.IsAlive())
        {
            controllerToDeInit = controller;
            controller = null;
            controllerToDeInit!.DeInit(afterControllerDeInit ??= AfterControllerDeInit);
        }
        controller = null;
        GetVehicleStatus()?.RemoveCameraIgnoreCollision();
        SetStatusFaction(Faction.NoneFaction);
    }

    void AfterControllerDeInit()
    {
        ChangeSubstrate(true);
        var released = controllerToDeInit;
        controllerToDeInit = null;
        if (released.IsAlive()) PoolManager.Instance.ReturnToPool(released!.GameObject);
        GameEventManager.Event.GetOutVehicleEvent(this);
    }

    /// <summary>Parked: the substrate collider on and the wheels off; driven, the reverse.</summary>
    public void ChangeSubstrate(bool isSubstrate)
    {
        if (!Wheels.IsAlive() || !VehicleSubstrateColider.IsAlive()) return;
        Wheels!.SetActive(!isSubstrate);
        VehicleSubstrateColider!.SetActive(isSubstrate);
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        float a = ContactSign.ImpactSpeed(collision.RelativeVelocity, contact.Normal);
        if (MathF.Abs(a) < SpeedForImpact) return;
        // Damage goes by the size of the impact: a contact that reads negative must not heal.
        float damage = MathF.Abs(a) * DamagePerSpeed;
        int layer = collision.GameObject.Layer;
        if (layer == bigDynamicLayer)
        {
            var other = collision.GameObject.GetComponentInChildren<VehicleStatus>(true) ?? collision.GameObject.GetComponentInParent<VehicleStatus>(true);
            if (other != null)
            {
                var direction = contact.Point - Transform.Position;
                direction = direction.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(direction);
                other.OnHit(DamageType.Collision, CurrentDriver, damage, contact.Point, direction, 0f);
            }
        }
        else if (DamagingFromCollision && (layer == complexStaticObjectLayer || layer == staticObjectLayer || layer == terrainLayer))
        {
            var normal = contact.Normal.LengthSquared() > 0f ? Vector3.Normalize(contact.Normal) : Vector3.Zero;
            GetVehicleStatus()?.OnHit(DamageType.Collision, CurrentDriver, damage, contact.Point, normal, 0f);
        }
        OnCollisionSpecific(collision);
    }

    /// <summary>
    /// Where the driver can get out: true when the left exit is blocked; <paramref name="offset"/> then points right,
    /// or straight up when both sides are blocked.
    /// </summary>
    public virtual bool IsDoorBlockedOffset(int blockedLayerMask, Transform driver, out Vector3 offset, bool horizontalCheckOnly)
    {
        float height = VehicleSpecificPrefab != null ? VehicleSpecificPrefab.MaxHeight : 2f;
        var t = Transform;
        var right = t.Right;
        var origin = t.Position + t.Up * height * 0.5f;
        bool blocked = Physics.Raycast(origin, -right, ExitLeftMinDistance, blockedLayerMask);
        if (!blocked && !horizontalCheckOnly && PlayerInteractionsManager.Instance?.Player?.collider is CapsuleCollider capsule)
        {
            var ct = capsule.Transform;
            var up = ct.Up;
            float capsuleHeight = capsule.Height * ct.LossyScale.Y;
            var top = ct.Position + ct.TransformVector(capsule.Center) + up * capsuleHeight * 0.5f;
            blocked = Physics.Raycast(top, -up, 0.8f * capsuleHeight, blockedLayerMask);
        }
        if (!blocked)
        {
            offset = -right * ExitLeftMinDistance;
            return false;
        }
        offset = Physics.Raycast(origin, right, ExitRightMinDistance, blockedLayerMask) ? Vectors.Up * ExitUpMinDistance : right * ExitRightMinDistance;
        return true;
    }

    /// <summary>Adds a carving obstacle of the source box so NPCs walk round the parked vehicle; false when one is there.</summary>
    public virtual bool AddObstacle()
    {
        if (obstacle.IsAlive()) return false;
        var box = sourceCollider;
        obstacle = GameObject.AddComponent<NavMeshObstacle>();
        if (box != null)
        {
            obstacle.Size = box.Size;
            obstacle.Center = box.Center;
        }
        obstacle.Carving = true;
        obstacle.CarveOnlyStationary = false;
        return true;
    }

    public virtual void RemoveObstacle()
    {
        if (obstacle.IsAlive()) Destroy(obstacle!);
        obstacle = null;
    }

    public bool HasObstacle => obstacle.IsAlive();

    /// <summary>The centre of mass at the point (scaled by the vehicle's scale), and the inertia of a box of the status's collider.</summary>
    public void ApplyCenterOfMass(Transform? point)
    {
        var body = MainRigidbody;
        if (body == null) return;
        if (point != null) body.CenterOfMass = point.LocalPosition * Transform.LocalScale;
        var size = StatusSizeUpright(GetVehicleStatus()?.GetComponent<Collider>());
        float k = body.Mass * MagicConstant;
        body.InertiaTensor = new Vector3(k * (size.Y * size.Y + size.Z * size.Z), k * (size.X * size.X + size.Z * size.Z), k * (size.X * size.X + size.Y * size.Y));
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The extent of the status's collider with the vehicle upright and unturned. A box is measured from its own size
    /// and turn within the vehicle, so a take does not rebuild the body's shapes only to read them; other shapes turn
    /// the vehicle straight and read their physics bounds.
    /// </summary>
    Vector3 StatusSizeUpright(Collider? collider)
    {
        if (collider == null) return Vector3.One;
        var t = Transform;
        if (collider is BoxCollider box)
        {
            var ct = box.Transform;
            var half = Vector3.Abs(box.Size * ct.LossyScale) * 0.5f;
            var turn = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation) * ct.Rotation);
            return 2f * Culling.TransformBounds(new Bounds { Extents = half }, turn).Extents;
        }
        var rotation = t.Rotation;
        t.Rotation = Quaternion.Identity;
        var size = collider.Bounds.Extents * 2f;
        t.Rotation = rotation;
        return size;
    }

    void ShowSimpleModel(GameObject _)
    {
        if (SimpleModel.IsAlive()) SimpleModel!.SetActive(true);
    }

    /// <summary>Puts the chosen body material in the "#colored" slot of each renderer.</summary>
    public void ChangeBodyColor(List<Renderer> renderers)
    {
        if (!Tuning || BodyMaterials.Count == 0) return;
        var material = GetBodyMaterial();
        foreach (var r in renderers)
        {
            if (!r.IsAlive()) continue;
            for (int i = r.SharedMaterialCount - 1; i >= 0; i--)
            {
                var slot = r.GetSharedMaterial(i);
                if (slot == null || !slot.Name.Contains(ColoredSlot, StringComparison.OrdinalIgnoreCase)) continue;
                r.SetSharedMaterial(i, material);
                break;
            }
        }
    }

    public const string ColoredSlot = "#colored";

    public Material GetBodyMaterial() => BodyMaterials[Math.Clamp(bodyMaterialIndex, 0, BodyMaterials.Count - 1)];
}
