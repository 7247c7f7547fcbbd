using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>The traffic density slider of the settings; it is shown and kept, and changes nothing.</summary>
public sealed class TrafficSlider : Behaviour
{
    static readonly RuntimeLocal<Slider?> _densitySlider = new(default(Slider));

    public static Slider? DensitySlider { get => _densitySlider.Value; set => _densitySlider.Value = value; }

    protected override void Awake() => DensitySlider = GetComponent<Slider>();

    protected override void Start() => UpdteValue();

    /// <summary>Only checks that the slider is there.</summary>
    public bool UpdteValue() => DensitySlider.IsAlive();
}
