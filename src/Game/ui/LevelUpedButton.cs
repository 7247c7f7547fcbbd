using Engine;
using Game.Character;

namespace Game.UI;

/// <summary>The button shown while upgrade points wait to be spent; its own object is the button.</summary>
public class LevelUpedButton : Behaviour
{
    protected override void Awake()
    {
        Activator(PlayerInfoManager.UpgradePoints);
        PlayerInfoManager.Instance?.AddOnValueChangedEvent(PlayerInfoType.UpgradePoints, Activator);
    }

    protected override void OnDestroy() => PlayerInfoManager.Instance?.RemoveOnValueChangedEvent(PlayerInfoType.UpgradePoints, Activator);

    public void Activator(int upgradePoints) => GameObject.SetActive(upgradePoints > 0);
}
