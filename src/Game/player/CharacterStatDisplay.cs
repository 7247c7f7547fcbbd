/*
 * Holds a clamped copy of a stat's value and maximum and leaves drawing to subclasses, which
 * repaint when SetCurrent calls them or, with DoSlowUpdate, on a repeating timer.
 */
using Engine;

namespace Game.Character.Stats;

/// <summary>Base of the on-screen copies of a stat (bars, texts).</summary>
public abstract class CharacterStatDisplay : Behaviour
{
    public float current;
    public float max = 100f;
    public bool DoSlowUpdate;
    public float SlowUpdateRate = 0.5f;

    protected override void Awake()
    {
        if (DoSlowUpdate) InvokeRepeating(nameof(UpdateDisplayValue), SlowUpdateRate, SlowUpdateRate);
    }

    public void Setup(float max, float current)
    {
        if (max > 0f) this.max = max;
        this.current = this.max > 0f ? Math.Clamp(current, 0f, this.max) : current;
    }

    public void SetCurrent(float value)
    {
        SetCurrentQuiet(value);
        UpdateDisplayValue();
    }

    /// <summary>
    /// Stores without repainting; the clamp applies only while max is positive, so with max 100 a
    /// value of 130 becomes 100.
    /// </summary>
    internal void SetCurrentQuiet(float value) => current = max > 0f ? Math.Clamp(value, 0f, max) : value;

    public void SetMax(float value)
    {
        if (value > 0f) max = value;
    }

    public abstract void UpdateDisplayValue();

    public abstract void OnChanged(float amount);
}
