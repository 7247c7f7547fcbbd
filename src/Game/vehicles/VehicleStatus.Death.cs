/*
 * Ends a vehicle's life: OnDie kills a living driver, runs the base death, swaps in wreck and
 * blast, then clears the vehicle away. Explode has to come before DeInitOnExplosion, because it
 * reads the pose of the vehicle that the latter hands back to the pool. LastHitOwner is passed to
 * both the driver's death and the blast.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Vehicle;

public partial class VehicleStatus
{
    [NonSerialized] Random torqueRandom = GameRandom.Create();

    public GameObject? DestroyedReplace => destroyedReplace;

    public override void OnDie(DamageType damageType)
    {
        if (Dead) return;
        var driver = GetVehicleDriver();
        if (driver != null && !driver.Dead)
        {
            driver.LastHitOwner = LastHitOwner;
            if (LastHitOwner is Player) FactionsManager.Instance.CommitedACrime();
            driver.Die(LastHitOwner);
        }
        base.OnDie(DamageType.Energy);
        // Without a wreck or a blast the vehicle still leaves: a dead car left standing could never be driven again.
        if (DestroyReplace != null && Explosion != null) Explode();
        DeInitOnExplosion();
    }

    void Explode()
    {
        var pool = PoolManager.Instance;
        var vehicleTransform = vehicleObject != null ? vehicleObject.Transform : Transform;
        var wreck = pool.GetFromPool(DestroyReplace!, vehicleTransform.Position + DestroyOffset, vehicleTransform.Rotation);
        destroyedReplace = wreck;
        if (wreck.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(Vectors.Up * DeadVelocity);
            body.AddForce(LastHitVector * LastDamage);
            body.AddTorque(new Vector3(RandomTorque(), RandomTorque(), RandomTorque()));
        }
        if (wreck.GetComponent<DestroyedCar>() is { } destroyed)
        {
            destroyed.Init();
            destroyed.DeInitWithDelay(ReplacementDestroyTime);
        }
        else pool.ReturnToPoolWithDelay(wreck, ReplacementDestroyTime);

        var blast = pool.GetFromPool(Explosion!, vehicleTransform.Position, Quaternion.Identity);
        blast.GetComponent<Explosion>()?.Init(LastHitOwner, [wreck, GameObject]);
    }

    /// <summary>
    /// Stretches [0, 1) to [-1, 1) before scaling: a draw of 0.75 gives half of DeadVelocity.
    /// </summary>
    float RandomTorque() => ((float)torqueRandom.NextDouble() * 2f - 1f) * DeadVelocity;

    public void DeInitOnExplosion()
    {
        var vehicle = rootDrivableVehicle;
        if (!vehicle.IsAlive()) return;
        // Found through the hierarchy, inactive objects included, so the search must precede
        // GetOut; null means the hero was not aboard.
        var hero = vehicle!.GetComponentInChildren<Player>(true);
        vehicle.GetOut();
        vehicle.DeInit();
        var pool = PoolManager.Instance;
        var part = vehicle.GetComponentInChildren<CarSpecific>(true);
        if (part != null) pool.ReturnToPool(part);
        ReturnSmoke();
        currentSmokeState = SmokeState.None;

        if (hero != null)
        {
            var right = vehicle.Transform.Right;
            hero.Transform.SetParent(null, true);
            // One unit to the vehicle's left; the corpse is pushed the same way below.
            hero.Transform.Position -= right;
            // The driver's death above may have killed the hero already: one life ends once.
            if (!hero.Dead) hero.Die();
            if (!hero.IsTransformer && hero.CurrentRagdoll.IsAlive())
                foreach (var body in hero.CurrentRagdoll!.GetComponentsInChildren<Rigidbody>()) body.AddForce(right * -CorpseVelocityPower);
            PlayerInteractionsManager.Instance?.ResetGetInOutButtons();
        }
        // A vehicle the pool does not take back is destroyed, so it disappears either way.
        if (!pool.ReturnToPool(vehicle.GameObject)) Destroy(vehicle.GameObject);
    }
}
