/*
 * Checks what combo rewards do to the hero, the weapon and the meter. Most tests follow one path:
 * create a buff, bind it to a kill count through a controller on the pistol, hold the pistol, run
 * a frame so the components start, then kill and read the changed value. The kills come from the
 * fixture and reach the controllers through the scene's ComboManager. Time matters twice: kills
 * must fall within the combo window, and a buff ends only when the host has stepped past its
 * duration.
 */
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.Tests.Player;
using Game.Weapons;

namespace Game.Tests.Combat;

public class ComboBuffTests : ComboFixture
{
    /// <summary>
    /// The kill count is the mark at which the effects start; kills below it leave them alone.
    /// </summary>
    static ComboEffectTrigger At(int kills, params ComboManager.BaseComboEffect[] effects)
        => new() { ComboTriggerMultiplier = kills, ComboEffects = effects };

    /// <summary>Kills within the window until the combo holds <paramref name="count"/>.</summary>
    HitEntity KillCombo(int count, float experience = 100f)
    {
        // No frame runs between these kills, so the window can't close on them. A count of 0 kills
        // nobody and returns null.
        HitEntity last = null!;
        for (int i = 0; i < count; i++) last = Kill(experience);
        return last;
    }

    /// <summary>
    /// The share works out at 5 points a kill: 4 kills heal 20 (40 to 60) and 10 heal 50 (40 to
    /// 90). From 80, the same 50 would reach 130 and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(4, 40f, 60f)]
    [InlineData(10, 40f, 90f)]
    [InlineData(10, 80f, 100f)]
    public void TheHealthBuff_HealsAShareThatGrowsWithTheKills_NeverAboveTheMaximum(int kills, float before, float after)
    {
        var heal = Buff<HPRegenCombo>("Heal");
        Rewards(Pistol, At(kills, heal));
        Hold(Pistol);
        Host.Frame();
        KillCombo(kills - 1);
        // Set just before the kill that reaches the mark, so whatever happened to the health
        // during the earlier kills has no part in the result.
        Body.Health.Current = before;
        Kill();
        Assert.Equal(after, Body.Health.Current, 3);
    }

    [Fact]
    public void TheExperienceBuff_OfATenKillCombo_OnAHundredPointVictim_Adds50()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<PlayerInfoManager>();
        managers.AddComponent<LevelManager>();
        Rewards(Pistol, At(10, Buff<ExperienceBurstCombo>("Exp")));
        Hold(Pistol);
        Host.Frame();
        KillCombo(9);
        // Read after nine kills, so the difference holds only the tenth kill's own worth and the
        // bonus.
        int before = PlayerInfoManager.Experience;
        Kill();
        // The kill itself is worth its 100.
        Assert.Equal(before + 100 + 50, PlayerInfoManager.Experience);
    }

    /// <summary>
    /// The buff lasts 5 s by default. Started at 0 and again at 1, a stackable one adds its time to
    /// the old end (5 + 5 = 10), while the other counts again from the second start (1 + 5 = 6).
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 6f)]
    public void ABuffStartedTwiceASecondApart_EndsByItsStacking(bool stackable, float endsAfter)
    {
        var buff = Buff<EnrageCombo>("Rage");
        buff.StackableDuration = stackable;
        Host.Frame();
        float start = Time.Elapsed;
        buff.StartEffect();
        Host.Seconds(1f);
        buff.StartEffect();
        Host.UntilStep("the buff ends", () => !buff.IsActive, maxFrames: 1200);
        Assert.Equal(endsAfter, Time.Elapsed - start, 1);
        // Stopping must clear both the stacks and the schedule, or the next start would build on
        // old values.
        Assert.Equal((0, 0f), (buff.currStacks, buff.timeToStop));
    }

    [Fact]
    public void TheDamageBuff_Adds10PercentPerStack_ToItsWeapon_AndGivesItBackWhenItStops()
    {
        var burst = Buff<DamageBurstCombo>("Burst");
        burst.MaxStacks = 3;
        Pistol.Damage = 20f;
        Rewards(Pistol, At(1, burst));
        Hold(Pistol);
        Host.Frame();
        Kill();
        // One stack adds 10 percent of the base 20, which is 2.
        Assert.Equal(22f, Pistol.Damage, 3);
        KillCombo(3);
        // Four kills would make four stacks, but the limit is 3: 20 + 3 × 2 = 26. The stacks add
        // up from the base damage; compounding would give 26.62.
        Assert.Equal(26f, Pistol.Damage, 3);
        burst.StopEffect();
        // The base value has to return whole however many stacks were added.
        Assert.Equal(20f, Pistol.Damage, 3);
    }

    [Fact]
    public void TheComboCountAsStacks_StopsAtTheMostStacks()
    {
        var burst = Buff<DamageBurstCombo>("Burst");
        burst.MultAsStackCount = true;
        burst.MaxStacks = 5;
        Pistol.Damage = 10f;
        Rewards(Pistol, At(3, burst));
        Hold(Pistol);
        Host.Frame();
        KillCombo(3);
        // With the combo count as stacks, the first trigger at 3 kills gives three stacks at once:
        // 10 + 3 × 1 = 13.
        Assert.Equal((3, 13f), (burst.currStacks, Pistol.Damage));
        KillCombo(5);
        // The combo is now at 8, but the stacks stop at 5, so the damage is 10 + 5 × 1 = 15.
        Assert.Equal((5, 15f), (burst.currStacks, Pistol.Damage));
    }

    [Fact]
    public void TheDefenceSpeedAndFallBuffs_ChangeTheHero_ForTheirTime()
    {
        var defence = Buff<DefenceBurstCombo>("Defence");
        defence.DefencePerStack.defencePrimitives.Add(new Defence.DefencePrimitive { DamageType = DamageType.Bullet, DefenceMultiplier = 0.2f });
        var speed = Buff<SpeedBurstCombo>("Speed");
        var fall = Buff<ImuneToFallCombo>("Fall");
        fall.CollisionInvul = fall.ExplosionInvul = true;
        // All three get the same short time, so a single wait covers the end of each.
        foreach (var b in new ComboManager.BaseComboEffect[] { defence, speed, fall }) b.EffectDuration = 2f;
        Rewards(Pistol, At(2, defence, speed, fall));
        Hold(Pistol);
        Host.Frame();
        // Taken before the kills, since the end of the buff is checked against these values.
        float air = Motor.AirSpeed, climb = Motor.ClimbingSpeed;
        var mults = Motor.SpeedMults;

        // The first kill is below the mark of 2, so the buffs start once and the factors below are
        // those of a single stack.
        KillCombo(2);
        Assert.Equal(0.2f, Body.Defence.GetValue(DamageType.Bullet), 3);
        Assert.Equal(air * 1.1f, Motor.AirSpeed, 3);
        Assert.Equal(climb * 1.1f, Motor.ClimbingSpeed, 3);
        Assert.Equal(mults.moveSpeedMultiplier * 1.1f, Motor.SpeedMults.moveSpeedMultiplier, 3);
        Assert.True(Body.RDCollInvul && Body.RDExpInvul);

        Host.Seconds(2.2f);
        Assert.Equal(0f, Body.Defence.GetValue(DamageType.Bullet));
        // Compared without a tolerance: the old speeds must come back exactly, with no rounding
        // left over from undoing a multiplication.
        Assert.Equal((air, climb, mults), (Motor.AirSpeed, Motor.ClimbingSpeed, Motor.SpeedMults));
        Assert.False(Body.RDCollInvul || Body.RDExpInvul);
    }

    [Fact]
    public void AFinisher_EndsTheOtherBuffs_AndPausesTheRewardsForItsTime_ThenTheWeaponComboStartsOver()
    {
        var rage = Buff<EnrageCombo>("Rage");
        // Far longer than the test runs, so when this buff goes off, the finisher did it and not
        // the clock.
        rage.EffectDuration = 20f;
        var finisher = Buff<EnrageCombo>("Finisher");
        finisher.IsFinisher = true;
        finisher.EffectDuration = 1f;
        var controller = Rewards(Pistol, At(1, rage), At(2, finisher));
        Hold(Pistol);
        Host.Frame();
        Kill();
        Assert.True(rage.IsActive);
        Kill();
        Assert.False(rage.IsActive);
        Assert.True(finisher.IsActive);
        // While this is false, kills start no buffs and the meter stays hidden, as the next kill
        // shows.
        Assert.False(controller.comboAllowed);

        Host.Frame();
        Kill();
        Assert.False(rage.IsActive);
        Assert.False(MeterShown);

        // Past the finisher's 1 s but well inside the 3 s combo window, so the zero below comes
        // from the finisher's end and not from a combo that ran out.
        Host.Seconds(1.1f);
        Assert.True(controller.comboAllowed);
        Assert.Equal(0, Combos.WeaponComboInfo.ComboMultiplier);
        Kill();
        Assert.True(rage.IsActive);
        // The paused kills don't count towards the new combo, which opens at 1.
        Assert.Equal("X1 COMBO with Pistol", MeterText.Content);
    }

    [Fact]
    public void AWeaponDependentControllerWithoutAWeapon_NeverStartsBuffs()
    {
        var rage = Buff<EnrageCombo>("Rage");
        // The controller sits on an object of its own with no Weapon beside it, and keeps its
        // default of depending on one.
        var loose = new GameObject("Loose").AddComponent<SpecialWeaponComboController>();
        loose.comboEffectTriggers = [At(1, rage)];
        Host.Frame();
        Kill();
        Assert.False(loose.comboAllowed);
        Assert.False(rage.IsActive);
    }

    [Fact]
    public void AnOverallController_ShowsEveryKill_AndTheHerosDeathStopsItsBuffs()
    {
        var rage = Buff<EnrageCombo>("Rage");
        var overall = new GameObject("Overall").AddComponent<SpecialWeaponComboController>();
        overall.WeaponDependent = false;
        overall.comboEffectTriggers = [At(2, rage)];
        Hold(Rifle);
        Host.Frame();
        Kill();
        Kill();
        Host.Frame();
        // Without a weapon of its own the controller labels the combo with the text of the weapon
        // identity, not with the gun's Name as a controller on a weapon does.
        Assert.Equal("X2 COMBO with " + RifleId, MeterText.Content);
        Assert.True(rage.IsActive);
        // Raises the death event directly; the hero's health plays no part.
        Deaths.PlayerDiedEvent!(Time.Elapsed);
        Assert.False(rage.IsActive);
    }

    [Fact]
    public void BuffsUnderAWeapon_GatherUnderTheComboManager_AndLiveOnWhileItIsPutAway()
    {
        var rage = Buff<EnrageCombo>("Rage");
        rage.EffectDuration = 2f;
        rage.Transform.SetParent(Pistol.Transform, false);
        rage.GameObject.AddComponent<CombosPlaceholder>();
        Rewards(Pistol, At(1, rage));
        Hold(Pistol);
        Host.Frame();
        // The placeholder component marks the buff for this move, which happens by the first
        // frame. Under the manager the buff no longer depends on whether the pistol's object is
        // active.
        Assert.Same(Combos.Transform, rage.Transform.Parent);
        Kill();
        Hold(Rifle);
        // A buff that was no longer stepped after the switch to the rifle would miss its stop time
        // and still be on here.
        Host.Seconds(2.2f);
        Assert.False(rage.IsActive);
    }

    [Fact]
    public void ABuffsLook_TakesItsTime_FlashesOnce_AndShowsItsTrailsWhileItRuns()
    {
        var look = new GameObject("Look").AddComponent<TrailedComboVFX>();
        var embers = new GameObject("Embers").AddComponent<ParticleSystem>();
        // Off, so that particles seen later were started by the buff.
        embers.Main.PlayOnAwake = false;
        var flash = new GameObject("Flash").AddComponent<ParticleSystem>();
        flash.Main.PlayOnAwake = false;
        var trail = new GameObject("Trail", active: false);
        look.ParticleEffects = [embers];
        look.OneshotParticles = [flash];
        look.Trails = [trail];
        var rage = Buff<EnrageCombo>("Rage");
        rage.EffectDuration = 2f;
        rage.StackableDuration = true;
        rage.VFX = look;
        Host.Frame();
        // The look takes both settings from the buff at start-up, replacing its own, so the two
        // end together.
        Assert.Equal((2f, true), (look.EffectDuration, look.StackableDuration));

        rage.StartEffect();
        Assert.True(look.IsActive && embers.IsPlaying && trail.ActiveSelf);
        // The one-shot system gives its particle at the start and is not kept running like the
        // embers.
        Assert.Equal(1, flash.ParticleCount);
        Host.Seconds(2.2f);
        Assert.False(look.IsActive || embers.IsPlaying || trail.ActiveSelf);
    }

    [Fact]
    public void APutAwayCopyOfTheKillersWeapon_StartsNoBuffs()
    {
        var heal = Buff<HPRegenCombo>("Heal");
        var spare = Buff<HPRegenCombo>("SpareHeal");
        Rewards(Pistol, At(1, heal));
        var copy = EngineObject.Instantiate(Pistol.GameObject);
        // The copy gets a heal of its own, so an extra reward from it would show up as extra
        // health.
        copy.GetComponent<SpecialWeaponComboController>()!.comboEffectTriggers = [At(1, spare)];
        copy.Transform.SetParent(Hero.Transform, false);
        // Active for one frame, so the copy's controller has started before it is put away; a copy
        // that never started would prove nothing.
        copy.SetActive(true);
        Hold(Pistol);
        Host.Frame();
        copy.SetActive(false);
        Body.Health.Current = 50f;
        Kill();
        // One kill heals 5. Were the copy to answer the kill too, the health would be 60.
        Assert.Equal(55f, Body.Health.Current, 3);
    }
}
