using Engine;
using Game.Character;

namespace Game.Weapons;

/// <summary>From which combo count a group of buffs starts.</summary>
[Serializable]
public class ComboEffectTrigger
{
    public int ComboTriggerMultiplier;
    public ComboManager.BaseComboEffect[] ComboEffects = [];
}

/// <summary>
/// A weapon's combo rewards: it shows the combo meter for its weapon's kills (or for every kill) and starts its
/// buffs when the combo reaches their thresholds. A finisher ends the others and pauses the rewards for its
/// duration.
/// </summary>
public class SpecialWeaponComboController : Behaviour
{
    public bool WeaponDependent = true;
    public Weapon? LinkedWeapon;
    public ComboEffectTrigger[] comboEffectTriggers = [];
    [NonSerialized] public bool comboAllowed = true;
    [NonSerialized] public float stopCDTime;

    [NonSerialized] ComboManager? manager;
    [NonSerialized] ComboDelegate? comboHandler;
    [NonSerialized] PlayerDieManager? dieManager;
    [NonSerialized] PlayerDieManager.PlayerDied? diedHandler;
    [NonSerialized] Player? hero;
    [NonSerialized] Player.PlayerGetInOutVehicle? vehicleHandler;

    protected override void Start()
    {
        LinkedWeapon ??= GetComponent<Weapon>();
        if (WeaponDependent && LinkedWeapon == null) comboAllowed = false;
        LinkBuffs();
        manager = ComboManager.Instance;
        if (manager != null)
        {
            comboHandler = OnCombo;
            if (WeaponDependent) manager.WeaponComboEvent += comboHandler;
            else manager.OverallComboEvent += comboHandler;
        }
        dieManager = PlayerDieManager.Instance;
        if (dieManager != null)
        {
            diedHandler = OnPlayerDied;
            dieManager.PlayerDiedEvent += diedHandler;
        }
        hero = PlayerManager.Instance?.Player;
        if (hero != null)
        {
            vehicleHandler = OnGetInOut;
            hero.PlayerGetInOutVehicleEvent += vehicleHandler;
        }
    }

    // The manager and the hero outlive a weapon put back for good; they must not call into a destroyed one.
    protected override void OnDestroy()
    {
        if (manager.IsAlive() && comboHandler != null)
        {
            manager!.WeaponComboEvent -= comboHandler;
            manager.OverallComboEvent -= comboHandler;
        }
        if (dieManager.IsAlive() && diedHandler != null) dieManager!.PlayerDiedEvent -= diedHandler;
        if (hero.IsAlive() && vehicleHandler != null) hero!.PlayerGetInOutVehicleEvent -= vehicleHandler;
        manager = null;
        dieManager = null;
        hero = null;
    }

    /// <summary>A damage buff without a weapon of its own makes this controller's weapon stronger.</summary>
    void LinkBuffs()
    {
        foreach (var trigger in comboEffectTriggers)
            foreach (var effect in trigger.ComboEffects)
                if (effect is DamageBurstCombo { LinkedWeapon: null } damage) damage.LinkedWeapon = LinkedWeapon;
    }

    void OnPlayerDied(float time) => StopAllEffects();

    void OnGetInOut(bool getIn) => StopAllEffects();

    protected override void Update()
    {
        if (stopCDTime == 0f || Time.Elapsed < stopCDTime) return;
        stopCDTime = 0f;
        comboAllowed = true;
        var m = ComboManager.Instance;
        if (m == null) return;
        m.ResetWeaponCombo();
        m.UpdateComboMeter(0, "", true);
    }

    public void OnCombo(ComboInfo info)
    {
        var m = ComboManager.Instance;
        if (m == null) return;
        // A weapon put away (in the pool, or on a hero switched out) is not the one that killed: its copy in hand answers.
        if (WeaponDependent && LinkedWeapon != null && !LinkedWeapon.GameObject.ActiveInHierarchy) return;
        if (!comboAllowed)
        {
            m.UpdateComboMeter(0, "", true);
            return;
        }
        string name;
        if (WeaponDependent)
        {
            if (LinkedWeapon == null || info.WeaponNameInList != LinkedWeapon.WeaponNameInList)
            {
                m.UpdateComboMeter(0, "", true);
                return;
            }
            name = LinkedWeapon.Name.Length > 0 ? LinkedWeapon.Name : LinkedWeapon.WeaponNameInList.ToString();
        }
        else name = info.WeaponNameInList.ToString();
        m.UpdateComboMeter(info.ComboMultiplier, name, false);

        float now = Time.Elapsed;
        foreach (var trigger in comboEffectTriggers)
        {
            if (info.ComboMultiplier < trigger.ComboTriggerMultiplier) continue;
            foreach (var effect in trigger.ComboEffects)
            {
                if (effect == null) continue;
                if (effect.IsFinisher)
                {
                    StopAllEffects();
                    stopCDTime = now + effect.EffectDuration;
                    comboAllowed = false;
                }
                effect.StartEffect(info);
            }
        }
    }

    public void DisallowCombo(float cooldown)
    {
        stopCDTime = Time.Elapsed + cooldown;
        comboAllowed = false;
    }

    public void StopAllEffects()
    {
        foreach (var trigger in comboEffectTriggers)
            foreach (var effect in trigger.ComboEffects)
                effect?.StopEffect();
    }
}
