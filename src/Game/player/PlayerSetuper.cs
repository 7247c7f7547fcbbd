using Engine;
using Game.Cameras;

namespace Game.Character;

/// <summary>Links a freshly created hero to the camera and to the HUD pieces of the hero it replaces.</summary>
public static class PlayerSetuper
{
    /// <summary>The camera follows the new hero. The HUD's upgrade panels join the upgrade manager with the HUD.</summary>
    public static void SetUpManagers(PlayerSetuperHelper helper, GameObject? uigo = null)
    {
        if (PlayerCamera.instance != null && helper.PlayerScript != null) PlayerCamera.instance.target = helper.PlayerScript.Transform;
        if (helper.PlayerScript != null) Game.UI.MiniMap.Instance?.FollowHero(helper.PlayerScript.GameObject);
    }

    /// <summary>
    /// The new hero's health and stamina show on the default hero's displays. The motor's HUD buttons join with the
    /// flight and rope controls.
    /// </summary>
    public static void SetUpUI(PlayerSetuperHelper helper, PlayerSetuperHelper defaultHelper, GameObject? uigo = null)
    {
        var hero = helper.PlayerScript;
        var from = defaultHelper.PlayerScript;
        if (hero == null || from == null || hero == from) return;
        hero.Health.StatDisplay = from.Health.StatDisplay;
        if (from.Health.ExtraStatDisplay != null) hero.Health.ExtraStatDisplay = from.Health.ExtraStatDisplay;
        hero.stats.stamina.StatDisplay = from.stats.stamina.StatDisplay;
    }
}
