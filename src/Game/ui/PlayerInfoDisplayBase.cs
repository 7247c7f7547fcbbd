using Engine;
using Game.Character;

namespace Game.UI;

/// <summary>
/// A HUD or menu read-out of one of the player's counters: it follows the counter while enabled and lets go of it
/// when disabled, so a hidden display is never called.
/// </summary>
public abstract class PlayerInfoDisplayBase : Behaviour
{
    [NonSerialized] public int InfoValue;
    [NonSerialized] PlayerInfoManager? subscribedTo;
    [NonSerialized] PlayerInfoManager.OnInfoValueChanged? handler;

    public abstract PlayerInfoType GetInfoType();

    public abstract void Display();

    protected override void OnEnable()
    {
        var info = PlayerInfoManager.Instance;
        if (info != null)
        {
            handler ??= OnChangeValue;
            info.AddOnValueChangedEvent(GetInfoType(), handler);
            subscribedTo = info;
        }
        InfoValue = info != null ? info.GetInfoValue(GetInfoType()) : 0;
        Display();
    }

    protected override void OnDisable()
    {
        if (subscribedTo.IsAlive() && handler != null) subscribedTo!.RemoveOnValueChangedEvent(GetInfoType(), handler);
        subscribedTo = null;
    }

    public void OnChangeValue(int newValue)
    {
        InfoValue = newValue;
        Display();
    }
}
