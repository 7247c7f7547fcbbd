using Engine;
using Game.GlobalComponent;

namespace Game.Character.Stats;

/// <summary>A bounded, regenerating value: the health of every damageable thing and the hero's stamina.</summary>
[Serializable]
public class CharacterStat
{
    public const float SlowUpdatePeriod = 1f;
    public const float DefaultMax = 100f;

    public string Name = "";
    public float Max = DefaultMax;
    public float Current;
    public float RegenPerSecond;
    [NonSerialized] float regenStore;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    public CharacterStatDisplay? StatDisplay;
    public CharacterStatDisplay? ExtraStatDisplay;

    /// <summary>Regeneration per physics step, worked out the first time it is needed (and again only while 0).</summary>
    public float RegenModifier
    {
        get
        {
            if (regenStore == 0f) regenStore = RegenPerSecond * Time.FixedDeltaTime;
            return regenStore;
        }
    }

    public void Change(float amount)
    {
        Current = Math.Clamp(Current + amount, 0f, Max);
        Notify(StatDisplay, amount);
        Notify(ExtraStatDisplay, amount);
    }

    void Notify(CharacterStatDisplay? display, float amount)
    {
        if (!display.IsAlive()) return;
        display!.SetCurrent(Current);
        display.OnChanged(amount);
    }

    /// <summary>Adds and clamps; in mission mode every change starts from a full stat, so costs never pile up there.</summary>
    public void SetAmount(float amount)
    {
        float from = Preferences.Instance.gameMode == 2 ? Max : Current;
        Current = Math.Clamp(from + amount, 0f, Max);
        UpdateDisplays();
    }

    public void Setup() => Setup(Max, Max);

    public void Setup(float current, float max)
    {
        if (max > 0f && max != Max) Max = max;
        Current = Math.Min(Max, current);
        if (StatDisplay.IsAlive()) StatDisplay!.Setup(Max, Current);
        if (ExtraStatDisplay.IsAlive()) ExtraStatDisplay!.Setup(Max, Current);
    }

    public void DoFixedUpdate()
    {
        float step = RegenModifier;
        if (step == 0f) return;
        slowUpdateProc ??= new SlowUpdateProc(UpdateDisplays, SlowUpdatePeriod);
        if (Current >= Max)
        {
            Current = Max;
            return;
        }
        Current += step;
        slowUpdateProc.ProceedOnFixedUpdate();
    }

    void UpdateDisplays()
    {
        Refresh(StatDisplay);
        Refresh(ExtraStatDisplay);
    }

    void Refresh(CharacterStatDisplay? display)
    {
        if (!display.IsAlive()) return;
        display!.SetCurrentQuiet(Current);
        display.UpdateDisplayValue();
    }
}
