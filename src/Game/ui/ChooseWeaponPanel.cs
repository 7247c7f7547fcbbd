using Engine;
using Game.Character;
using Game.Vehicle;

namespace Game.UI;

/// <summary>The weapon-choice panel of the open world: it pauses the game while open.</summary>
public class ChooseWeaponPanel : Behaviour
{
    public void OpenPanel()
    {
        var hero = PlayerManager.Instance?.Player;
        bool inVehicle = PlayerInteractionsManager.Instance?.inVehicle ?? false;
        if (inVehicle || (hero != null && hero.CurrentRagdoll.IsAlive() && hero.CurrentRagdoll!.ActiveInHierarchy) || Preferences.Instance.gameMode != 0) return;
        GameObject.SetActive(true);
        UIGame.Pause();
    }

    public void ClosePanel()
    {
        GameObject.SetActive(false);
        UIGame.Resume();
    }
}
