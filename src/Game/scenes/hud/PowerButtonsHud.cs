/*
 * Lays out the row of power buttons and wires it to a PowersHud. The buttons in the Powers table
 * each drive a virtual button through ButtonHandler, while the frying pan calls
 * PowersHud.UseFryPan on a click. Build returns the PowersHud with its count text and "WIN MORE"
 * label already assigned.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Cameras;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// The powers' row at the bottom of the HUD: a button for each power and the super kick, each holding its virtual
/// button while pressed, and the frying pan with how many are left ("Spin" when none).
/// </summary>
public static class PowerButtonsHud
{
    /// <summary>
    /// Gap is the step from one button to the next, not the space between them: 112 less the size
    /// of 96 leaves 16 free.
    /// </summary>
    public const float ButtonSize = 96f, Gap = 112f, Bottom = -80f;

    static readonly (string Label, string Button)[] Powers =
    [
        ("LASER", "Laser"), ("FLAME", "Flame"), ("WEB", "Webthrow"), ("BALLOON", "Ballonthrow"), ("BUBBLE", "Bubblethrow"),
        ("SUPER KICK", Game.Character.SuperKick.SuperKickAxisName),
    ];

    public static PowersHud Build(RectTransform hud)
    {
        var row = RectTransform.Create("Powers", hud).Stretch();
        // Centres the row with the pan counted in: six powers give -336, so they stand at -336 to
        // 224 and the pan at 336.
        float x0 = -Gap * Powers.Length / 2f;
        for (int i = 0; i < Powers.Length; i++)
        {
            var rt = ControlsHud.Round(row, Powers[i].Label, ControlsHud.Face, new Vector2(ButtonSize), new Vector2(0.5f, 1f), new Vector2(x0 + Gap * i, Bottom));
            // Long captions get the smaller font: "SUPER KICK" is set at 14, while "BALLOON", with
            // exactly 7 letters, keeps 17.
            ControlsHud.Caption(rt, Powers[i].Label, Powers[i].Label.Length > 7 ? 14 : 17);
            rt.GameObject.AddComponent<ButtonHandler>().ButtonName = Powers[i].Button;
        }

        var pan = ControlsHud.Round(row, "FryPan", ControlsHud.Face, new Vector2(ButtonSize), new Vector2(0.5f, 1f), new Vector2(x0 + Gap * Powers.Length, Bottom));
        ControlsHud.Caption(pan, "PAN", 17);
        var badge = RectTransform.Create("Count", pan).Place(new Vector2(1f, 0f), new Vector2(0.5f), new Vector2(-8f, 8f), new Vector2(52f, 36f));
        var count = RectTransform.Create("Text", badge).Stretch().GameObject.AddComponent<Text>();
        count.FontSize = 24f;
        count.Bold = true;
        count.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        var spin = RectTransform.Create("FryPanToSpin", pan).Place(new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, -22f), new Vector2(140f, 30f));
        ControlsHud.Caption(spin, "WIN MORE", 16);
        // Starts hidden; PowersHud receives the object below.
        spin.GameObject.SetActive(false);

        var hudPowers = row.GameObject.AddComponent<PowersHud>();
        hudPowers.FryPanText = count;
        hudPowers.FryPanToSpin = spin.GameObject;
        var button = pan.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(hudPowers.UseFryPan);
        return hudPowers;
    }
}
