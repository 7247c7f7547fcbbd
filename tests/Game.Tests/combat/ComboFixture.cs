/*
 * Builds the scene that the combo tests share: a hero with two listed guns, a ComboManager, the
 * hero's death manager and the meter's UI objects. The constructor wires the manager before
 * activating it, runs one frame, and only then starts recording combo events in Events. A test
 * then adds controllers with Rewards, selects a gun with Hold, runs a frame so the controllers
 * start, and calls Kill to drive the combos.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character;
using Game.Combat;
using Game.Tests.Player;
using Game.Weapons;

namespace Game.Tests.Combat;

/// <summary>The hero with a pistol and a rifle of their own identities, the scene's combo manager and its meter.</summary>
public abstract class ComboFixture : PlayerFixture
{
    /// <summary>
    /// The two identities must differ, because the weapon combo is counted by identity.
    /// </summary>
    protected const WeaponNameList PistolId = (WeaponNameList)1;
    protected const WeaponNameList RifleId = (WeaponNameList)2;

    protected readonly ComboManager Combos;
    protected readonly PlayerDieManager Deaths;
    protected readonly Text MeterText;
    protected readonly Slider MeterSlider;
    protected readonly CountingWeapon Pistol;
    protected readonly CountingWeapon Rifle;
    protected readonly List<string> Events = new();
    protected WeaponController Controller => Hero.GetComponent<WeaponController>()!;

    /// <summary>
    /// With meter false the UI objects still exist but the manager isn't given them, so a test can
    /// check that they stay untouched.
    /// </summary>
    protected ComboFixture(bool meter = true)
    {
        Deaths = new GameObject("Deaths").AddComponent<PlayerDieManager>();
        // Kept inactive until the meter's fields are set, so the manager doesn't wake without
        // them.
        var go = new GameObject("ComboManager", active: false);
        Combos = go.AddComponent<ComboManager>();
        var panel = new GameObject("ComboPanel");
        MeterText = new GameObject("ComboText").AddComponent<Text>();
        MeterSlider = new GameObject("ComboSlider").AddComponent<Slider>();
        if (meter)
        {
            Combos.ComboPanel = panel;
            Combos.ComboMeterText = MeterText;
            Combos.ComboMeterSlider = MeterSlider;
        }
        go.SetActive(true);
        Pistol = Gun("Pistol", PistolId);
        Rifle = Gun("Rifle", RifleId);
        Host.Frame();
        Combos.OverallComboEvent += i => Events.Add($"overall {i.ComboMultiplier}");
        Combos.WeaponComboEvent += i => Events.Add($"weapon {i.ComboMultiplier}");
    }

    CountingWeapon Gun(string name, WeaponNameList id)
    {
        // Guns start switched off and are brought out through Hold.
        var go = new GameObject(name, active: false);
        go.Transform.SetParent(Hero.Transform, false);
        var gun = go.AddComponent<CountingWeapon>();
        gun.Name = name;
        gun.WeaponNameInList = id;
        // Hold finds the gun by its index in this list, so a gun has to be listed before it can be
        // held.
        Controller.Weapons.Add(gun);
        return gun;
    }

    protected void Hold(Weapon weapon) => Controller.InitWeapon(Controller.Weapons.IndexOf(weapon));

    /// <summary>A weapon-dependent combo controller on the weapon, with its triggers.</summary>
    protected SpecialWeaponComboController Rewards(Weapon weapon, params ComboEffectTrigger[] triggers)
    {
        var c = weapon.GameObject.AddComponent<SpecialWeaponComboController>();
        c.comboEffectTriggers = triggers;
        return c;
    }

    /// <summary>
    /// The buff's object is active at once; tests set its fields before the next frame, when it
    /// starts.
    /// </summary>
    protected static T Buff<T>(string name) where T : ComboManager.BaseComboEffect, new()
        => new GameObject(name).AddComponent<T>();

    /// <summary>A bystander the hero kills outright; it is worth <paramref name="experience"/>.</summary>
    protected HitEntity Kill(float experience = 100f)
    {
        var victim = Dummy(new Vector3(3, 0, 3));
        victim.ExperienceForAKill = experience;
        // Dies directly at the hero's hand, without a shot, so the result depends on neither
        // damage nor aim. The weapon credited is the one the hero holds.
        victim.Die(Body);
        return victim;
    }

    /// <summary>
    /// True only when the panel, the text and the slider are all on. It needs the fixture's meter,
    /// since the panel is read without a null check.
    /// </summary>
    protected bool MeterShown => Combos.ComboPanel!.ActiveSelf && MeterText.GameObject.ActiveSelf && MeterSlider.GameObject.ActiveSelf;
}
