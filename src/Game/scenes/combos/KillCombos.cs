using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Weapons;

namespace Game.Scenes.Combos;

/// <summary>
/// The city's kill combos: the combo manager with its meter on the HUD, the speed lines in front of the gameplay
/// camera, the fists' rewards (a heal from 3 kills, harder punches from 5, a speed burst from 8, experience from 10) and
/// each firearm's (harder shots from 5 kills).
/// </summary>
public static class KillCombos
{
    public const int HealKills = 3, DamageKills = 5, SpeedKills = 8, ExperienceKills = 10;
    public const float BurstSeconds = 8f;
    public const int DamageStacks = 5;
    public const int SpeedLineCount = 16;
    public const float SpeedLineRadius = 3.5f, SpeedLineLength = 2f, SpeedLineThickness = 0.015f;

    /// <summary>The manager, its meter under <paramref name="hud"/> and the speed lines under <paramref name="camera"/>.</summary>
    public static ComboManager Place(RectTransform hud, Transform camera)
    {
        var go = new GameObject("ComboManager", active: false);
        var manager = go.AddComponent<ComboManager>();
        ComboPanelHud.Build(hud, manager);
        go.SetActive(true);
        SpeedLines(camera);
        return manager;
    }

    /// <summary>Thin bright streaks on a ring around the view axis; the effect moves the ring into view with speed.</summary>
    static SpeedEffect SpeedLines(Transform camera)
    {
        var go = new GameObject("SpeedEffect", active: false);
        go.Transform.SetParent(camera, false);
        var effect = go.AddComponent<SpeedEffect>();
        go.Transform.LocalPosition = new Vector3(0f, 0f, effect.minZPos);
        var material = new Material("SpeedLine") { Color = new Color(1f, 1f, 1f, 0.45f), EmissionColor = new Color(0.8f, 0.85f, 0.9f), Transparent = true };
        for (int i = 0; i < SpeedLineCount; i++)
        {
            float angle = MathF.Tau * i / SpeedLineCount;
            var line = Primitives.Create(PrimitiveType.Cube, "Line" + i, material);
            line.Transform.SetParent(go.Transform, false);
            line.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * SpeedLineRadius, MathF.Sin(angle) * SpeedLineRadius, effect.lineLocalZPos);
            line.Transform.LocalScale = new Vector3(SpeedLineThickness, SpeedLineThickness, SpeedLineLength);
            effect.lines.Add(line.Transform);
        }
        go.SetActive(true);
        return effect;
    }

    /// <summary>A firearm's rewards: its own combo on the meter, and harder shots from 5 kills with it.</summary>
    public static SpecialWeaponComboController AddGunRewards(Weapon gun)
    {
        var controller = gun.GameObject.AddComponent<SpecialWeaponComboController>();
        var damage = Buff<DamageBurstCombo>(gun, "DamageBurstCombo");
        damage.MultAsStackCount = true;
        damage.MaxStacks = DamageStacks;
        damage.EffectDuration = BurstSeconds;
        controller.comboEffectTriggers = [new ComboEffectTrigger { ComboTriggerMultiplier = DamageKills, ComboEffects = [damage] }];
        return controller;
    }

    /// <summary>The fists' rewards; their buffs gather under the combo manager when the hero starts.</summary>
    public static SpecialWeaponComboController AddFistRewards(Weapon fists)
    {
        var controller = fists.GameObject.AddComponent<SpecialWeaponComboController>();
        var heal = Buff<HPRegenCombo>(fists, "HealCombo");
        var damage = Buff<DamageBurstCombo>(fists, "DamageBurstCombo");
        damage.MultAsStackCount = true;
        damage.MaxStacks = DamageStacks;
        damage.EffectDuration = BurstSeconds;
        damage.VFX = BurstLook(fists.Transform);
        var speed = Buff<SpeedBurstCombo>(fists, "SpeedBurstCombo");
        speed.EffectDuration = BurstSeconds;
        var experience = Buff<ExperienceBurstCombo>(fists, "ExperienceCombo");
        controller.comboEffectTriggers =
        [
            new ComboEffectTrigger { ComboTriggerMultiplier = HealKills, ComboEffects = [heal] },
            new ComboEffectTrigger { ComboTriggerMultiplier = DamageKills, ComboEffects = [damage] },
            new ComboEffectTrigger { ComboTriggerMultiplier = SpeedKills, ComboEffects = [speed] },
            new ComboEffectTrigger { ComboTriggerMultiplier = ExperienceKills, ComboEffects = [experience] },
        ];
        return controller;
    }

    /// <summary>Embers around the punching hand, a flash as the burst starts and a streak behind the fist while it runs.</summary>
    static TrailedComboVFX BurstLook(Transform hand)
    {
        var go = new GameObject("DamageBurstFX", active: false);
        go.Transform.SetParent(hand, false);
        var look = go.AddComponent<TrailedComboVFX>();
        look.ParticleEffects = [Particles(go.Transform, "Embers", loop: true, rate: 30f, lifetime: 0.5f, speed: 0.8f, size: 0.08f, new Color(1f, 0.55f, 0.1f))];
        look.OneshotParticles = [Particles(go.Transform, "Flash", loop: false, rate: 0f, lifetime: 0.3f, speed: 0f, size: 0.9f, new Color(1f, 0.85f, 0.4f, 0.8f))];
        var trail = new GameObject("FistTrail", active: false);
        trail.Transform.SetParent(go.Transform, false);
        var streak = trail.AddComponent<TrailRenderer>();
        streak.Time = 0.25f;
        streak.StartWidth = 0.12f;
        streak.StartColor = new Color(1f, 0.6f, 0.15f, 0.9f);
        streak.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        streak.MinVertexDistance = 0.05f;
        streak.SharedMaterial = new Material("FistTrail") { Color = Color.White, EmissionColor = new Color(1f, 0.5f, 0.1f), Transparent = true };
        look.Trails = [trail];
        go.SetActive(true);
        return look;
    }

    static ParticleSystem Particles(Transform parent, string name, bool loop, float rate, float lifetime, float speed, float size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = loop;
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = size;
        ps.Main.StartColor = color;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.MaxParticles = 64;
        ps.Emission.RateOverTime = rate;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.1f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.End = new Color(1f, 0.4f, 0.2f, 0f);
        return ps;
    }

    static T Buff<T>(Weapon weapon, string name) where T : ComboManager.BaseComboEffect, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(weapon.Transform, false);
        go.AddComponent<CombosPlaceholder>();
        return go.AddComponent<T>();
    }
}
