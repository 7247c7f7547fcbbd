using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The HUD's wanted level: the player's standing with one faction (the police). Clamped, the main slider shows the
/// whole stars (the integer part of |value| / 2, 0 to 5) and the sub-slider the part-filled star above them;
/// unclamped, both show the raw value from −10 to 10.
/// </summary>
public class CurrentRelationsView : Behaviour
{
    public const float StarCount = 5f;
    public const float ValuePerStar = 2f;

    public Faction m_ObservedFaction = Faction.Police;
    public bool m_ClampInverted = true;
    public Slider? RelationSlider;
    public Slider? RelationSubSlider;
    public RelationManager? m_RelationManager;

    protected override void Awake() => Setup();

    protected override void OnEnable() => UpdateValues();

    /// <summary>The sliders' range: whole stars 0 to 5 when clamped, the raw standing −10 to 10 otherwise.</summary>
    public void Setup()
    {
        float min = m_ClampInverted ? 0f : -PlayerRelations.FriendlyValue, max = m_ClampInverted ? StarCount : PlayerRelations.FriendlyValue;
        foreach (var slider in new[] { RelationSlider, RelationSubSlider })
        {
            if (slider == null) continue;
            slider.MinValue = min;
            slider.MaxValue = max;
        }
    }

    /// <summary>Reads the standing again; the relation-changed event calls it.</summary>
    public void UpdateValues()
    {
        float value = FactionsManager.Instance.GetPlayerRelationsValue(m_ObservedFaction);
        if (m_ClampInverted)
        {
            float stars = MathF.Abs(value) / ValuePerStar;
            Show(RelationSlider, 0f, StarCount, MathF.Floor(stars));
            Show(RelationSubSlider, 0f, StarCount, stars);
        }
        else
        {
            Show(RelationSlider, -PlayerRelations.FriendlyValue, PlayerRelations.FriendlyValue, value);
            Show(RelationSubSlider, -PlayerRelations.FriendlyValue, PlayerRelations.FriendlyValue, value);
        }
    }

    static void Show(Slider? slider, float min, float max, float value)
    {
        if (slider == null) return;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
    }
}
