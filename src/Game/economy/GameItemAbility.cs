/*
 * Switches the hero's superpowers by writing flags on the motor, the hero or its kick component,
 * and by showing or hiding the matching button. Enable and Disable are the entry points, empty in
 * the base class; several powers send both through one private Set. No item remembers whether it
 * is on: motor and hero are looked up through PlayerManager at each call, so Disable acts on
 * whichever is current then.
 */
using Engine;
using Game.Character;
using Game.Character.CharacterController;

namespace Game.Shop;

/// <summary>A superpower; the hero's ability slots switch it on and off.</summary>
public class GameItemAbility : GameItem
{
    public GameItemSkin[] RelatedSkins = [];
    /// <summary>An active superpower (false: a passive one).</summary>
    public bool IsActive;

    /// <summary>
    /// Matches whatever the parameters are, even an empty array, so they cannot tell one ability
    /// from another.
    /// </summary>
    public override bool SameParametrWithOther(object[] parameters) => true;

    public virtual void Enable() { }

    public virtual void Disable() { }

    protected static AnimationController? Motor => PlayerManager.Instance?.AnimationController;

    protected static Player? Hero => PlayerManager.Instance?.Player;

    /// <summary>Leaving a power mid-move puts the motor and the hero back to plain movement.</summary>
    protected static void ResetMotion()
    {
        Motor?.Reset();
        Hero?.ResetMoveState();
    }
}

public class GameItemFly : GameItemAbility
{
    public GameObject? FlyButton;
    public bool ExplosionInvulnerInFly;
    public bool CollisionInvulnerInFly;

    public override void Enable()
    {
        var motor = Motor;
        // The first ticked flag wins: with both ticked, only explosion invulnerability changes.
        // Flight and its button are touched only when neither is ticked. Disable has to test in
        // the same order to undo what was set here.
        if (ExplosionInvulnerInFly) motor?.SetExplosionInvulStatus(true);
        else if (CollisionInvulnerInFly) motor?.SetCollisionInvulStatus(true);
        else
        {
            if (motor != null) motor.UseSuperFly = true;
            FlyButton?.SetActive(true);
        }
    }

    public override void Disable()
    {
        var motor = Motor;
        if (ExplosionInvulnerInFly) motor?.SetExplosionInvulStatus(false);
        else if (CollisionInvulnerInFly) motor?.SetCollisionInvulStatus(false);
        else
        {
            if (motor != null) motor.UseSuperFly = false;
            FlyButton?.SetActive(false);
        }
        // Reached from all three branches, so ending a mere invulnerability resets movement too.
        ResetMotion();
    }
}

public class GameItemRope : GameItemAbility
{
    public GameObject? ShotRopeButton;
    public bool UseInFly;

    public override void Enable() => Set(true);

    public override void Disable() => Set(false);

    void Set(bool on)
    {
        var motor = Motor;
        if (UseInFly)
        {
            // The flying variant has its own motor flag and returns early, leaving useRope and the
            // button as they were.
            if (motor != null) motor.UseRopeWhileFlying = on;
            return;
        }
        if (motor != null) motor.useRope = on;
        ShotRopeButton?.SetActive(on);
    }
}

public class GameItemSuperKick : GameItemAbility
{
    public GameObject? KickButton;

    public override void Enable() => Set(true);

    public override void Disable() => Set(false);

    void Set(bool on)
    {
        // Inactive children are searched too, so a kick on a switched-off object is still found.
        var kick = Hero?.GetComponentInChildren<SuperKick>(includeInactive: true);
        if (kick != null) kick.Enabled = on;
        KickButton?.SetActive(on);
    }
}

public class GameItemSuperLanding : GameItemAbility
{
    public bool SuperLandingExplosion;

    public override void Enable() => Set(true);

    public override void Disable() => Set(false);

    void Set(bool on)
    {
        var hero = Hero;
        if (SuperLandingExplosion)
        {
            if (hero != null) hero.UseSuperLandingExplosion = on;
            return;
        }
        var motor = Motor;
        if (motor != null) motor.useSuperheroLandings = on;
        // Runs after the motor's flag is written, for on and off alike; the explosion variant
        // returns before it.
        hero?.UpdateOnFallImpact();
    }
}

public class GameItemWallClimb : GameItemAbility
{
    public override void Enable()
    {
        if (Motor is { } motor) motor.EnableClimbWalls = true;
    }

    public override void Disable()
    {
        if (Motor is not { } motor) return;
        motor.EnableClimbWalls = false;
        // Resets the motor only, after the flag is cleared; unlike ResetMotion, the hero's move
        // state stays.
        motor.Reset();
    }
}
