using System.Numerics;
using Engine;
using Game.Character.Stats;

// Stand-ins for the damage model and the sensors, which are built beside the motor. Only the members the motor and
// the hero seams call are here, in the namespaces the real classes use; delete this file when they arrive.
namespace Game.Combat
{
    public enum DamageType { Instant = 0, MeleeHit = 1, Bullet = 2, Explosion = 3, Water = 4, Collision = 5, Energy = 6, Net = 7, Ballon = 8, Bubble = 9, Frypan = 10 }

    /// <summary>Anything that takes damage.</summary>
    public class HitEntity : Behaviour
    {
        public CharacterStat Health = new() { Max = CharacterStat.DefaultMax, Current = CharacterStat.DefaultMax, Name = "Health" };
        public bool Dead;
        public bool Immortal;
        public bool IsInWater;

        public virtual void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
        {
            if (Dead || Immortal) return;
            Health.Change(-damage);
            if (Health.Current <= 0f) Dead = true;
        }
    }
}

namespace Game.Weapons
{
    public enum MeleeAttackState { None = -2, Idle = -1 }

    public enum RangedAttackState { None = -1, Idle = 0, Shoot = 1, Recharge = 2, ShootInFriendly = 3 }

    /// <summary>What the character's current weapon can do now.</summary>
    public class AttackState
    {
        public bool Aim;
        public bool CanAttack;
        public MeleeAttackState MeleeAttackState = MeleeAttackState.None;
        public RangedAttackState RangedAttackState = RangedAttackState.None;
    }
}

namespace Game.Character
{
    public enum ObstacleType { None = 0, ObstacleLow = 1, ObstacleMedium = 2, ObstacleHigh = 3 }

    /// <summary>The result of an obstacle search.</summary>
    public struct Obstacle
    {
        public ObstacleType Type;
        public Vector3 WallPoint;
        public Vector3 WallNormal;
        public float Height;
        public float Distance;
    }

    /// <summary>Counts the water triggers the sensor's collider is in.</summary>
    public class WaterSensor : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public const float DefaultSurfaceHeight = -1000f;

        protected float waterHeight = DefaultSurfaceHeight;
        protected int waterTriggersCount;
        protected Collider? lastEnteredTrigger;

        public bool InWater { get; protected set; }
        public bool AboveWater { get; protected set; }
        public float CurrWaterSurfaceHeight => waterHeight;

        public virtual void Reset()
        {
            waterTriggersCount = 0;
            lastEnteredTrigger = null;
            InWater = false;
            AboveWater = false;
            waterHeight = DefaultSurfaceHeight;
        }

        public void OnTriggerEnter(Collider other)
        {
            if (other.GameObject.Layer != Layers.Water || other == lastEnteredTrigger) return;
            waterHeight = other.Bounds.Max.Y;
            waterTriggersCount++;
            lastEnteredTrigger = other;
        }

        public void OnTriggerExit(Collider other)
        {
            if (other.GameObject.Layer != Layers.Water) return;
            if (other == lastEnteredTrigger) lastEnteredTrigger = null;
            if (waterTriggersCount > 0) waterTriggersCount--;
        }

        protected override void FixedUpdate() => CheckSurface();

        protected virtual void CheckSurface() => InWater = waterTriggersCount > 0;
    }

    /// <summary>Water triggers plus a downward probe for the ground and water surface below.</summary>
    public class SurfaceSensor : WaterSensor
    {
        public int SurfaceLayerMask = Physics.DefaultRaycastLayers;
        public Vector3 TransformPositionOffset;
        public float CheckingRayLenght = 3f;

        [NonSerialized] readonly RaycastHit[] _hits = new RaycastHit[10];
        protected float groundHeight = DefaultSurfaceHeight;

        /// <summary>Ground below; the motor also writes it (a reset stands the character up).</summary>
        public bool AboveGround { get; set; }
        public float CurrGroundSurfaceHeight => groundHeight;

        protected override void CheckSurface()
        {
            InWater = waterTriggersCount > 0;
            int n = Physics.RaycastNonAlloc(Transform.Position + TransformPositionOffset, -Vectors.Up, _hits, CheckingRayLenght,
                SurfaceLayerMask, QueryTriggerInteraction.Collide);
            AboveGround = false;
            AboveWater = false;
            bool water = false, ground = false;
            for (int i = 0; i < n; i++)
            {
                var h = _hits[i];
                if (h.Collider == null) continue;
                if (h.Collider.GameObject.Layer == Layers.Water)
                {
                    if (InWater) continue;
                    if (!water || h.Point.Y > waterHeight) waterHeight = h.Point.Y;
                    water = true;
                    AboveWater = true;
                }
                else if (!h.IsTrigger)
                {
                    if (!ground || h.Point.Y > groundHeight) groundHeight = h.Point.Y;
                    ground = true;
                    AboveGround = true;
                }
            }
            if (InWater) AboveWater = false;
        }
    }

    /// <summary>Wall probes in front of the hero; the wall climb reads them.</summary>
    public class ClimbingSensors : Behaviour
    {
        public void CheckWall(out bool hasWall, out bool shouldClimbToTop)
        {
            hasWall = false;
            shouldClimbToTop = false;
        }

        public void DisableSensorsForJumpOffTheWall() { }

        public void EnableSensors() { }
    }
}
