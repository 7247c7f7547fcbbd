using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.Combat;

namespace Game.Weapons;

/// <summary>
/// The hero's flame: a ray along the flame's forward axis hurts what it touches for as long as the flame exists.
/// <see cref="Weapon.Damage"/> is per second, so the hurt does not depend on the frame rate.
/// </summary>
public class FlameController : PowerWeapon
{
    public float MaxLength = 10f;
    public int layer = Physics.DefaultRaycastLayers;
    public DamageType HitDamageType = DamageType.Energy;
    public HitEntity? currentOwner;
    public Player? player;
    public float DefenceIgnorance;

    public new void InflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(DamageType.Energy, owner, weapon.Damage * Time.DeltaTime, hitPos, hitVector, defenceReduction);

    protected override void Update()
    {
        var t = Transform;
        if (!BeamCast.Cast(t, MaxLength, layer, player, out var hit)) return;
        BeamCast.HurtAt(this, hit, player, DefenceIgnorance, ref currentOwner);
    }
}

/// <summary>
/// The laser beam: a line from the eyes to what the ray hits (or its full reach), a hit effect at the end, and the
/// hurt of <see cref="Weapon.Damage"/> per second on what it touches. The textures keep their tiling on any length.
/// </summary>
public class EGA_Laser : PowerWeapon
{
    public GameObject? HitEffect;
    public float HitOffset;
    public float MaxLength = 30f;
    public LineRenderer? Laser;
    public float MainTextureLength = 1f;
    public float NoiseTextureLength = 1f;
    public Vector4 Length = new(1f, 1f, 1f, 1f);
    public bool LaserSaver;
    public bool UpdateSaver;
    public int layer = Physics.DefaultRaycastLayers;
    [NonSerialized] public ParticleSystem[] Effects = [];
    [NonSerialized] public ParticleSystem[] Hit = [];
    public DamageType HitDamageType = DamageType.Energy;
    public HitEntity? currentOwner;
    public float ProjectileDamage;
    public float DefenceIgnorance;
    public Player? player;
    /// <summary>When the beam starts to fade before its object goes, in seconds from its start; 0 never.</summary>
    public float FadeAfter;

    public new void InflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(DamageType.Energy, owner, weapon.Damage * Time.DeltaTime, hitPos, hitVector, defenceReduction);

    protected override void Start()
    {
        base.Start();
        Laser = GetComponent<LineRenderer>();
        Effects = GetComponentsInChildren<ParticleSystem>();
        Hit = HitEffect != null ? HitEffect.GetComponentsInChildren<ParticleSystem>() : [];
        if (FadeAfter > 0f) Invoke(nameof(DisablePrepare), FadeAfter);
    }

    protected override void Update()
    {
        var line = Laser;
        if (line == null) return;
        var material = line.SharedMaterial;
        if (material != null) material.MainTextureScale = new Vector2(Length.X, Length.Y);
        if (UpdateSaver) return;

        var t = Transform;
        var from = t.Position;
        line.PositionCount = 2;
        line.SetPosition(0, from);
        if (BeamCast.Cast(t, MaxLength, layer, player, out var hit))
        {
            line.SetPosition(1, hit.Point);
            if (HitEffect != null) HitEffect.Transform.SetPositionAndRotation(hit.Point + hit.Normal * HitOffset, Quaternion.Identity);
            foreach (var p in Effects)
                if (!p.IsPlaying) p.Play();
            SetTiling(hit.Distance);
            BeamCast.HurtAt(this, hit, player, DefenceIgnorance, ref currentOwner);
        }
        else
        {
            var end = from + BeamCast.Forward(t) * MaxLength;
            line.SetPosition(1, end);
            if (HitEffect != null) HitEffect.Transform.Position = end;
            foreach (var p in Hit)
                if (p.IsPlaying) p.Stop();
            SetTiling(MaxLength);
        }
        if (!line.Enabled && !LaserSaver)
        {
            LaserSaver = true;
            line.Enabled = true;
        }
    }

    /// <summary>A longer beam repeats its textures rather than stretching them.</summary>
    public void SetTiling(float beamLength)
    {
        Length.X = MainTextureLength * beamLength;
        Length.Z = NoiseTextureLength * beamLength;
    }

    /// <summary>Freezes the beam and lets its particles die out before the object goes.</summary>
    public void DisablePrepare()
    {
        if (Laser != null) Laser.Enabled = false;
        UpdateSaver = true;
        foreach (var p in Effects)
            if (p.IsPlaying) p.Stop();
    }
}

/// <summary>The ray the flame and the laser share, and what a touch does.</summary>
static class BeamCast
{
    public static Vector3 Forward(Transform t)
    {
        var f = t.Forward;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vectors.Forward;
    }

    // The hero's own body is not in the way of its beam.
    public static bool Cast(Transform t, float length, int mask, Player? player, out RaycastHit hit)
    {
        var ignore = player != null ? new CastIgnore(player.Transform) : default;
        return Physics.Raycast(t.Position, Forward(t), out hit, length, mask, ignore, QueryTriggerInteraction.Ignore);
    }

    public static void HurtAt(Weapon beam, in RaycastHit hit, Player? player, float defence, ref HitEntity? currentOwner)
    {
        var go = hit.Collider?.GameObject;
        if (go == null) return;
        currentOwner = player;
        var victim = PowerHits.VictimOf(go);
        if (victim != null)
        {
            victim.OnHit(DamageType.Energy, currentOwner, beam.Damage * Time.DeltaTime, hit.Point, Vector3.Zero, defence);
            PowerHits.SideEffects(beam, currentOwner, victim, hit.Point);
        }
        PowerHits.KillRobot(go);
    }
}
