using System.Globalization;
using Engine;
using Game.Character;

namespace Game.UI;

/// <summary>The cheat and reset buttons; the HUD builds them only in development builds.</summary>
public partial class UIGame
{
    public const int CheatMoney = 9999999, PowerHackCount = 100, PowerCount = 19;

    /// <summary>Wipes every stored key and starts over in mission mode.</summary>
    public void ResetAll()
    {
        Prefs.DeleteAll();
        Prefs.SetInt("gameMode", 2);
    }

    /// <summary>Skips the intro and the onboarding fights.</summary>
    public void SkipFirst5()
    {
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        Prefs.SetInt("fight1Done", Prefs.GetInt("onBoardingMax", 5));
    }

    public void PowerHack()
    {
        for (int i = 0; i < PowerCount; i++) Prefs.SetInt(SkillCounterKey + i.ToString(CultureInfo.InvariantCulture), PowerHackCount);
    }

    public void AddMoney()
    {
        PlayerInfoManager.Money += CheatMoney;
        Prefs.SetInt(PlayerInfoManager.MoneyPrefsKey, Prefs.GetInt(PlayerInfoManager.MoneyPrefsKey, 5000) + CheatMoney);
    }
}
