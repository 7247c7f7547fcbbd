using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Character;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// The death screen under "UI/Canvas/Game": a panel of the HUD's panel manager with a black screen over the whole
/// view and the death message typed across its middle.
/// </summary>
public static class DeathPanel
{
    public const string PanelName = "DeadPanel";
    /// <summary>The message until the texts of the game are written.</summary>
    public const string DeadMessage = "YOU DIED";
    static readonly Color MessageColour = new(0.78f, 0.08f, 0.06f);

    /// <summary>Builds the panel, closed, under <paramref name="game"/>; <paramref name="menu"/> opens it in place of the controls.</summary>
    public static PlayerDieManager.UILinks Build(RectTransform game, MenuPanelManager menu)
    {
        var panel = RectTransform.Create(PanelName, game).Stretch();
        panel.GameObject.SetActive(false);
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PanelAnimations.Controller;
        // The death screen runs on while the game is slowed.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;

        var black = RectTransform.Create("BlackScreen", panel).Stretch();
        var screen = black.GameObject.AddComponent<Image>();
        screen.Color = new Color(0f, 0f, 0f, 0f);

        var message = RectTransform.Create("DeadMessage", panel).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1600, 220));
        var text = message.GameObject.AddComponent<Text>();
        text.FontSize = 120;
        text.Bold = true;
        text.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        text.Color = MessageColour;
        text.Content = "";

        return new PlayerDieManager.UILinks { MenuManager = menu, DeadPanel = animator, BlackScreen = screen, DeadMessageText = text };
    }
}
