/*
 * Watches the combos that the combo manager reports and moves the quest on when a multiplier
 * reaches the goal. TaskStart hooks OnCombo to either the weapon event or the overall one, OnCombo
 * feeds the meter and the best score, and Finished unhooks it and blanks the meter. A second
 * TaskStart without a Finished between them would hook the handler twice.
 */
using System.Globalization;
using Game.Weapons;

namespace Game.GlobalComponent.Qwest;

/// <summary>Reach a kill combo, with one weapon or overall.</summary>
[Serializable]
public class ComboTask : BaseTask
{
    public bool WeaponDependent = true;
    public WeaponNameList RequiredWeapon = WeaponNameList.Any;
    public int RequiredComboCount = 10;

    /// <summary>The best multiplier reached; kept across runs of the task.</summary>
    [NonSerialized] public int maxComboAchieved;
    [NonSerialized] ComboDelegate? combo;
    /// <summary>
    /// The manager that was hooked, kept because Instance may be another one, or none, when
    /// Finished runs; null while nothing is hooked.
    /// </summary>
    [NonSerialized] ComboManager? subscribed;
    /// <summary>
    /// Which event was hooked, so that Finished leaves the same one even if WeaponDependent has
    /// changed since.
    /// </summary>
    [NonSerialized] bool weaponEvent;

    public override void TaskStart()
    {
        base.TaskStart();
        if (ComboManager.Instance is not { } manager) return;
        combo ??= OnCombo;
        subscribed = manager;
        weaponEvent = WeaponDependent;
        if (weaponEvent) manager.WeaponComboEvent += combo;
        else manager.OverallComboEvent += combo;
    }

    void OnCombo(ComboInfo info)
    {
        var manager = ComboManager.Instance;
        // With a named weapon, a combo made with another one blanks the meter and leaves the best
        // score alone.
        if (WeaponDependent && RequiredWeapon != WeaponNameList.Any && info.WeaponNameInList != RequiredWeapon)
        {
            manager?.UpdateComboMeter(0, "", true);
            return;
        }
        manager?.UpdateComboMeter(info.ComboMultiplier, info.WeaponNameInList.ToString(), false);
        if (info.ComboMultiplier > maxComboAchieved) maxComboAchieved = info.ComboMultiplier;
        // A multiplier that jumps past the goal still reaches it.
        if (info.ComboMultiplier >= RequiredComboCount) MoveTo(NextTask);
    }

    public override string TaskStatus()
        => TaskText + "\nMax combo achieved with " + RequiredWeapon + ": X" + maxComboAchieved.ToString(CultureInfo.InvariantCulture)
            + "/" + RequiredComboCount.ToString(CultureInfo.InvariantCulture);

    public override void Finished()
    {
        StartDialog(EndDialogData);
        Target = null;
        if (subscribed != null && combo != null)
        {
            if (weaponEvent) subscribed.WeaponComboEvent -= combo;
            else subscribed.OverallComboEvent -= combo;
        }
        subscribed = null;
        ComboManager.Instance?.UpdateComboMeter(0, "", true);
    }
}
