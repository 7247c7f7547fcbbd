using Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Combat;

namespace Game.Weapons;

/// <summary>Experience for a combo: a share of the last victim's worth that grows with the kills.</summary>
public class ExperienceBurstCombo : ComboManager.BaseComboEffect
{
    public float PerKillExpMult = 0.05f;
    public float MaxAdditionalExpMult = 1f;

    public override void StartEffect(ComboInfo comboInfo)
    {
        if (comboInfo.LastVictim == null) return;
        // The product is truncated, not the share: a 10-kill combo on a 100-point victim gives 50.
        float share = MathF.Min(MaxAdditionalExpMult, PerKillExpMult * comboInfo.ComboMultiplier);
        int exp = (int)(share * comboInfo.LastVictim.ExperienceForAKill);
        if (exp > 0) LevelManager.Instance?.AddExperience(exp, false);
    }
}

/// <summary>Heals the hero by a share of its maximum health that grows with the kills, up to the maximum.</summary>
public class HPRegenCombo : ComboManager.BaseComboEffect
{
    public float PerKillHPRegen = 0.05f;
    public float MaxAdditionalHPRegen = 0.5f;

    public override void StartEffect(ComboInfo comboInfo)
    {
        var hero = PlayerManager.Instance?.Player;
        if (hero == null || hero.Dead) return;
        float share = MathF.Min(MaxAdditionalHPRegen, PerKillHPRegen * comboInfo.ComboMultiplier);
        hero.Health.Change(share * hero.Health.Max);
    }
}

/// <summary>The linked weapon hits harder by a share per stack while the buff runs.</summary>
public class DamageBurstCombo : ComboManager.BaseComboEffect
{
    public float DamagePercentPerStack = 10f;
    /// <summary>The weapon made stronger; the combo controller that holds the buff links its own weapon.</summary>
    public Weapon? LinkedWeapon;
    [NonSerialized] public float defaultDamage;
    [NonSerialized] Weapon? boosted;

    public override void AddStackEffect()
    {
        if (LinkedWeapon == null) return;
        if (boosted != LinkedWeapon)
        {
            ClearStacksEffects();
            boosted = LinkedWeapon;
            defaultDamage = LinkedWeapon.Damage;
        }
        LinkedWeapon.Damage = defaultDamage * (1f + DamagePercentPerStack / 100f * currStacks);
    }

    public override void ClearStacksEffects()
    {
        if (boosted.IsAlive()) boosted!.Damage = defaultDamage;
        boosted = null;
    }
}

/// <summary>The hero's defence grows by a set amount per stack while the buff runs.</summary>
public class DefenceBurstCombo : ComboManager.BaseComboEffect
{
    public Defence DefencePerStack = new();
    [NonSerialized] public Defence? defaultDefence;
    [NonSerialized] HitEntity? defended;

    public override void AddStackEffect()
    {
        var hero = PlayerManager.Instance?.Player;
        if (hero == null) return;
        if (defended != hero)
        {
            ClearStacksEffects();
            defended = hero;
            defaultDefence = Snapshot(hero.Defence);
        }
        foreach (var per in DefencePerStack.defencePrimitives)
            hero.Defence.SetValue(per.DamageType, Base(per.DamageType) + per.DefenceMultiplier * currStacks);
    }

    public override void ClearStacksEffects()
    {
        if (defended.IsAlive() && defaultDefence != null)
        {
            foreach (var per in DefencePerStack.defencePrimitives)
                defended!.Defence.SetValue(per.DamageType, defaultDefence!.GetValue(per.DamageType));
        }
        defended = null;
    }

    float Base(DamageType type) => defaultDefence?.GetValue(type) ?? 0f;

    static Defence Snapshot(Defence from)
    {
        var copy = new Defence { MinLimit = from.MinLimit, MaxLimit = from.MaxLimit };
        foreach (var p in from.defencePrimitives)
            copy.defencePrimitives.Add(new Defence.DefencePrimitive { DamageType = p.DamageType, DefenceMultiplier = p.DefenceMultiplier });
        return copy;
    }
}

/// <summary>The hero moves faster by a share per stack on the ground, in the air and on walls while the buff runs.</summary>
public class SpeedBurstCombo : ComboManager.BaseComboEffect
{
    public float SpeedPercentPerStack = 10f;
    [NonSerialized] public (float moveSpeedMultiplier, float animSpeedMultiplier) defaultSpeedMults;
    [NonSerialized] public float defaultAirSpeed;
    [NonSerialized] public float defaultClimbingSpeed;
    [NonSerialized] AnimationController? motor;

    public override void AddStackEffect()
    {
        var current = PlayerManager.Instance?.AnimationController;
        if (current == null) return;
        if (motor != current)
        {
            ClearStacksEffects();
            motor = current;
            defaultSpeedMults = current.SpeedMults;
            defaultAirSpeed = current.AirSpeed;
            defaultClimbingSpeed = current.ClimbingSpeed;
        }
        float k = 1f + SpeedPercentPerStack / 100f * currStacks;
        current.SpeedMults = (defaultSpeedMults.moveSpeedMultiplier * k, defaultSpeedMults.animSpeedMultiplier * k);
        current.AirSpeed = defaultAirSpeed * k;
        current.ClimbingSpeed = defaultClimbingSpeed * k;
    }

    public override void ClearStacksEffects()
    {
        if (motor.IsAlive())
        {
            motor!.SpeedMults = defaultSpeedMults;
            motor.AirSpeed = defaultAirSpeed;
            motor.ClimbingSpeed = defaultClimbingSpeed;
        }
        motor = null;
    }
}

/// <summary>While the buff runs, collisions and explosions (as set) no longer knock the hero into its ragdoll.</summary>
public class ImuneToFallCombo : ComboManager.BaseComboEffect
{
    public bool CollisionInvul;
    public bool ExplosionInvul;
    [NonSerialized] public bool defaultCollisionInvul;
    [NonSerialized] public bool defaultExplosionInvul;
    [NonSerialized] Human? guarded;
    [NonSerialized] bool collisionSet, explosionSet;

    public override void AddStackEffect()
    {
        var hero = PlayerManager.Instance?.Player;
        if (hero == null || hero == guarded) return;
        ClearStacksEffects();
        guarded = hero;
        defaultCollisionInvul = hero.RDCollInvul;
        defaultExplosionInvul = hero.RDExpInvul;
        // The flags count their holders, so the buff adds its own hold and takes back only that.
        if (CollisionInvul) { hero.RDCollInvul = true; collisionSet = true; }
        if (ExplosionInvul) { hero.RDExpInvul = true; explosionSet = true; }
    }

    public override void ClearStacksEffects()
    {
        if (guarded.IsAlive())
        {
            if (collisionSet) guarded!.RDCollInvul = false;
            if (explosionSet) guarded!.RDExpInvul = false;
        }
        guarded = null;
        collisionSet = explosionSet = false;
    }
}

/// <summary>A timed, stacking combo state with its visual effect; it changes nothing on the hero.</summary>
public class EnrageCombo : ComboManager.BaseComboEffect
{
}
