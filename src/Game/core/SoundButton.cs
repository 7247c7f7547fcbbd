/*
 * Ties an on/off control to one SoundManager setting. Awake subscribes, Start shows the stored
 * level, and OnDestroy unsubscribes by Type, so Type must stay the same in between.
 */
using Engine;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>An on/off button for one setting, showing <see cref="On"/> or <see cref="Off"/>.</summary>
public sealed class SoundButton : Behaviour
{
    public SoundManager.SoundType Type;
    public GameObject? On;
    public GameObject? Off;

    protected override void Awake() => SoundManager.instance.AddValueChangeByType(Type, ValueChanged);

    protected override void Start() => ValueChanged(SoundManager.instance.GetValueByType(Type));

    protected override void OnDestroy() => SoundManager.instance.RemoveValueChangeByType(Type, ValueChanged);

    public void ValueChanged(float level)
    {
        if (!this.IsAlive()) return;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(level > 0f);
        On?.SetActive(level > 0f);
        Off?.SetActive(!(level > 0f));
    }

    public void SetValue(bool on)
    {
        // Switching on does not bring back an earlier level: music goes to 0.5, other types to 1.
        float level = Type == SoundManager.SoundType.Music ? (on ? 0.5f : 0f) : (on ? 1f : 0f);
        SoundManager.instance.SetValueByType(level, Type);
        ValueChanged(SoundManager.instance.GetValueByType(Type));
    }
}
