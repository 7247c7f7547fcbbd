using System.Numerics;
using Engine;
using Engine.UI;
using Game.Cameras;
using Game.Character;

namespace Game.Scenes.Hud;

/// <summary>
/// The physics flight's HUD under "UI/Canvas/Game": a flight stick and the climb and descend buttons, shown in place
/// of the controls while the hero flies, and the reader that hands them to the hero's flight.
/// </summary>
public static class FlightHud
{
    public const string PanelName = "Flight";
    public const string FlyButtonPath = "Character/Walking/Buttons/FLY";
    public const string LandButtonPath = "Character/Flying/Buttons/LAND";

    /// <summary>Builds the panel next to <paramref name="controls"/> and the reader that swaps the two.</summary>
    public static FlyingUI Build(RectTransform game, GameObject controls)
    {
        var panel = RectTransform.Create(PanelName, game).Stretch();
        panel.GameObject.SetActive(false);
        var ui = new GameObject("FlyingUI").AddComponent<FlyingUI>();
        ui.joystick = ControlsHud.Stick(panel, "FlyJoystick", new Vector2(260, -260));
        Button(panel, ui, "Up", "UP", new Vector2(-120, -130));
        Button(panel, ui, "Down", "DOWN", new Vector2(-120, -310));
        ui.GroundItems = [controls];
        ui.FlyItems = [panel.GameObject];
        return ui;
    }

    // The object's name is what the reader knows the button by.
    static void Button(RectTransform panel, FlyingUI ui, string name, string label, Vector2 position)
    {
        var rt = ControlsHud.Round(panel, name, ControlsHud.Face, new Vector2(150, 150), new Vector2(1, 1), position);
        ControlsHud.Caption(rt, label, 26);
        var go = rt.GameObject;
        go.AddComponent<ButtonOnDown>().OnDownEvents.AddListener(() => ui.GetInput(go));
        go.AddComponent<ButtonOnUp>().OnUpEvents.AddListener(() => ui.ResetInput(go));
    }

    /// <summary>The walking panel's FLY and the flying panel's LAND: the buttons super flight switches.</summary>
    public static GameObject?[] FlyButtons(GameObject controls)
        => [controls.Transform.Find(FlyButtonPath)?.GameObject, controls.Transform.Find(LandButtonPath)?.GameObject];
}
