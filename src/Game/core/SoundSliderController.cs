using Engine;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>Puts its slider at the stored level when made.</summary>
public sealed class SoundSliderController : Behaviour
{
    public SoundManager.SoundType SoundType;

    protected override void Awake() => GetComponent<Slider>()?.SetValueWithoutNotify(SoundManager.instance.GetValueByType(SoundType));
}
