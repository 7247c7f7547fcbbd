/*
 * Mirrors one SoundManager setting on a toggle without notifying it, while ToggleAction sends the
 * user's choice to the manager first and then to the slider, if that is alive.
 */
using Engine;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>A toggle for one setting that works together with an optional slider.</summary>
public sealed class SoundButtonToggle : Behaviour
{
    public Slider? ValueSlider;
    public SoundManager.SoundType Type;

    protected override void Awake() => SoundManager.instance.AddValueChangeByType(Type, ValueChanged);

    protected override void Start() => ValueChanged(SoundManager.instance.GetValueByType(Type));

    protected override void OnDestroy() => SoundManager.instance.RemoveValueChangeByType(Type, ValueChanged);

    public void ValueChanged(float level)
    {
        if (!this.IsAlive()) return;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(level > 0f);
    }

    public void ToggleAction(bool isChecked)
    {
        var manager = SoundManager.instance;
        float current = manager.GetValueByType(Type);
        // Checking keeps a level above 0, so 0.3 stays 0.3, and turns 0 into 0.5.
        float level = !isChecked ? 0f : current > 0f ? current : 0.5f;
        manager.SetValueByType(level, Type);
        if (!ValueSlider.IsAlive()) return;
        // Writes only when slider and toggle disagree about zero.
        if (!isChecked && ValueSlider!.Value > 0f) ValueSlider.Value = 0f;
        else if (isChecked && ValueSlider!.Value == 0f) ValueSlider.Value = level;
    }
}
