/*
 * Hands a prefab to PlayerManager's hero switch and later asks it to reset; without a manager
 * instance both calls do nothing.
 */
using Engine;

namespace Game.Character;

/// <summary>Switches heroes for testing.</summary>
public class PlayerSwitchTest : Behaviour
{
    public GameObject? NewPlayerPref;
    public bool testStart, testStop;

    public void StartTest()
    {
        if (NewPlayerPref != null) PlayerManager.Instance?.SwitchPlayer(NewPlayerPref);
    }

    public void StopTest() => PlayerManager.Instance?.ResetPlayer();
}
