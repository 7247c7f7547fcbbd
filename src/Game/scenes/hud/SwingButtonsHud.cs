/*
 * Builds the swing panel with its HOLD button and speed readout, then connects it to the game's UI
 * objects. The speed text goes to UIGame, and the panel goes to a new SwingHud, which Build
 * returns. The panel starts inactive.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Cameras;
using Game.Character;

namespace Game.Scenes.Hud;

/// <summary>
/// The swing's HUD under "UI/Canvas/Game": HOLD pulls the hero up the rope while held and the speed shows in metres a
/// second; letting go of SWING (on the walking panel) releases the swing.
/// </summary>
public static class SwingButtonsHud
{
    public const string PanelName = "Swing";

    public static Game.UI.SwingHud Build(RectTransform game)
    {
        var panel = RectTransform.Create(PanelName, game).Stretch();
        panel.GameObject.SetActive(false);
        var hold = ControlsHud.Round(panel, "HOLD", ControlsHud.Face, new Vector2(150, 150), new Vector2(1, 1), new Vector2(-480, -130));
        ControlsHud.Caption(hold, "HOLD", 26);
        hold.GameObject.AddComponent<ButtonHandler>().ButtonName = Swing.HoldButton;

        var readout = RectTransform.Create("Speed", panel).Place(new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 120f), new Vector2(220f, 60f));
        // The value takes the left 120 and the unit the right 90 of the 220 wide readout. Aligning
        // them toward each other keeps the number beside "m/s" however many digits it has.
        var speed = RectTransform.Create("Value", readout).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 60f)).GameObject.AddComponent<Text>();
        speed.FontSize = 44f;
        speed.Bold = true;
        speed.Alignment = Engine.Rendering.TextAnchor.MiddleRight;
        speed.Color = Color.White;
        var unit = RectTransform.Create("Unit", readout).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(90f, 60f)).GameObject.AddComponent<Text>();
        unit.Content = "m/s";
        unit.FontSize = 28f;
        unit.Alignment = Engine.Rendering.TextAnchor.MiddleLeft;
        unit.Color = Color.White;

        // Reuses the existing UIGame if there is one and replaces its speed text; otherwise it
        // creates one.
        var ui = Game.UI.UIGame.Instance ?? new GameObject("UIGame").AddComponent<Game.UI.UIGame>();
        ui.SwingSpeedText = speed;
        // SwingHud sits on its own object, so hiding the panel does not deactivate it.
        var hud = new GameObject("SwingHud").AddComponent<Game.UI.SwingHud>();
        hud.Panel = panel.GameObject;
        return hud;
    }
}
