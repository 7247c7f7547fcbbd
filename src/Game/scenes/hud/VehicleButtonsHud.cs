/*
 * Builds the button for entering a vehicle, and draws the silhouettes it can show. Build puts the
 * button next to the control panels, under the same parent, and passes it to a new
 * PlayerInteractionsManager along with the car panel's get-out button and the sprites. Sprites
 * describes each vehicle as a union of small inside tests such as Box, Wheel and Line, and Icon
 * evaluates that union for each pixel. Shape coordinates run from 0 to 1 with y up.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Character;
using Game.Vehicle;

namespace Game.Scenes.Hud;

/// <summary>
/// The HUD's vehicle buttons and the manager behind them: a get-in button that shows the picture of the nearest
/// vehicle's kind, and the vehicle panels' get-out buttons. Both write the same virtual button as the desktop's key.
/// </summary>
public static class VehicleButtonsHud
{
    /// <summary>
    /// Serves as both the button's object name and its visible label.
    /// </summary>
    public const string GetInName = "GET IN";
    const int IconSize = 64;
    static readonly Color Face = new(0.08f, 0.1f, 0.16f, 0.6f);
    static readonly Color Ring = new(1f, 0.62f, 0.18f, 0.9f);
    static readonly Color Ink = new(1f, 1f, 1f, 0.95f);

    /// <summary>Builds the get-in button under the HUD's game rect and the manager that switches it.</summary>
    public static PlayerInteractionsManager Build(ControlsPanelManager controls)
    {
        // The controls must already sit under a parent with a RectTransform, or this fails.
        var game = controls.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var button = RectTransform.Create(GetInName, game).Place(new Vector2(1, 1), new Vector2(0.5f), new Vector2(-480, -130), new Vector2(150, 150));
        var face = button.GameObject.AddComponent<Image>();
        face.Color = Face;
        face.Roundness = 1f;
        face.OutlineColor = Ring;
        face.OutlineWidth = 4f;
        button.GameObject.AddComponent<ButtonHandler>().ButtonName = PlayerInteractionsManager.GetInOutButtonName;
        var icon = RectTransform.Create(PlayerInteractionsManager.GetInIconName, button).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -8), new Vector2(96, 96));
        var iconImage = icon.GameObject.AddComponent<Image>();
        // The icon and label ignore raycasts, so a press lands on the face image, whose object
        // carries the ButtonHandler.
        iconImage.RaycastTarget = false;
        var label = RectTransform.Create("Label", button).Place(new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0, 28), new Vector2(150, 40));
        var text = label.GameObject.AddComponent<Text>();
        text.Content = GetInName;
        text.FontSize = 24;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        button.GameObject.SetActive(false);

        var go = new GameObject("PlayerInteractionsManager");
        var manager = go.AddComponent<PlayerInteractionsManager>();
        manager.GetInVehicleButton = button.GameObject;
        // If the car panel has no child at this path, the field is left null without an error
        // here.
        manager.GetOutVehicleButton = controls.GetControlPanel(ControlsType.Car).Find("Buttons/GET OUT")?.GameObject;
        manager.GetInSprites = Sprites();
        // Shows the car until another picture is set, so Sprites must always supply Car.
        iconImage.Sprite = manager.GetInSprites.Car!.Texture;
        return manager;
    }

    /// <summary>A white silhouette per vehicle kind.</summary>
    public static SpritesForGetInButton Sprites() => new()
    {
        Car = Icon("GetInCar", CarShape),
        Motorbike = Icon("GetInMotorbike", (x, y) => Wheel(x, y, 0.25f, 0.3f) || Wheel(x, y, 0.75f, 0.3f) || Box(x, y, 0.3f, 0.4f, 0.75f, 0.52f) || Box(x, y, 0.45f, 0.52f, 0.6f, 0.75f)),
        Bicycle = Icon("GetInBicycle", (x, y) => Ring2(x, y, 0.25f, 0.3f) || Ring2(x, y, 0.75f, 0.3f) || Line(x, y, 0.25f, 0.3f, 0.5f, 0.6f) || Line(x, y, 0.5f, 0.6f, 0.75f, 0.3f)),
        Tank = Icon("GetInTank", (x, y) => Box(x, y, 0.1f, 0.2f, 0.9f, 0.42f) || Box(x, y, 0.3f, 0.42f, 0.7f, 0.6f) || Box(x, y, 0.6f, 0.5f, 0.95f, 0.56f)),
        Copter = Icon("GetInCopter", (x, y) => Ellipse(x, y, 0.45f, 0.45f, 0.25f, 0.15f) || Box(x, y, 0.45f, 0.42f, 0.92f, 0.48f) || Box(x, y, 0.1f, 0.7f, 0.8f, 0.74f) || Box(x, y, 0.43f, 0.6f, 0.47f, 0.72f)),
        Mech = Icon("GetInMech", (x, y) => Box(x, y, 0.3f, 0.5f, 0.7f, 0.8f) || Box(x, y, 0.32f, 0.1f, 0.42f, 0.5f) || Box(x, y, 0.58f, 0.1f, 0.68f, 0.5f)),
        Boat = Icon("GetInBoat", (x, y) => (y > 0.25f && y < 0.45f && x > 0.1f + (0.45f - y) && x < 0.9f) || Box(x, y, 0.45f, 0.45f, 0.6f, 0.65f)),
    };

    /// <summary>
    /// Body, cabin and two wheels. The wheels reach down to about 0.19, below the body's lower edge
    /// at 0.3.
    /// </summary>
    static bool CarShape(float x, float y)
        => Box(x, y, 0.08f, 0.3f, 0.92f, 0.52f) || Box(x, y, 0.28f, 0.52f, 0.72f, 0.72f) || Wheel(x, y, 0.28f, 0.3f) || Wheel(x, y, 0.72f, 0.3f);

    /// <summary>
    /// Edges are inclusive, so boxes that share one, like the car's body and cabin at y 0.52, join
    /// without a seam.
    /// </summary>
    static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    /// <summary>
    /// Compares squared distance, which saves a root: 0.013 is a radius of about 0.114, or 7 pixels
    /// of the 64.
    /// </summary>
    static bool Wheel(float x, float y, float cx, float cy) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= 0.013f;

    static bool Ring2(float x, float y, float cx, float cy)
    {
        // The squared limits leave a band between radii of about 0.134 and 0.173, giving the
        // bicycle open wheels.
        float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
        return d <= 0.03f && d >= 0.018f;
    }

    /// <summary>
    /// Both radii must be non-zero, as they are divisors.
    /// </summary>
    static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
        => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f;

    static bool Line(float x, float y, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        // Finds the nearest point on the segment; clamping t rounds the ends instead of running
        // the line on. For the line from (0.25, 0.3) to (0.5, 0.6), the point (0.5, 0.65) gives t
        // of about 1.1, clamped to 1. It is then 0.05 from the end, beyond the half thickness of
        // about 0.035, so it is outside. The two ends must differ, or the division is zero by
        // zero.
        float t = Mathf.Clamp01(((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy));
        float px = x0 + t * dx - x, py = y0 + t * dy - y;
        return px * px + py * py <= 0.0012f;
    }

    // Texture rows run top to bottom; the shapes are drawn with y up.
    static Sprite Icon(string name, Func<float, float, bool> inside)
    {
        var tex = new Texture2D(IconSize, IconSize, name);
        for (int py = 0; py < IconSize; py++)
            for (int px = 0; px < IconSize; px++)
            {
                // Samples the pixel's centre and flips y: row 0 gives about 0.99, the top of the
                // shape, and row 63 about 0.01.
                float x = (px + 0.5f) / IconSize, y = 1f - (py + 0.5f) / IconSize;
                tex.SetPixel(px, py, inside(x, y) ? Ink : Color.Clear);
            }
        tex.Apply();
        return Sprite.Create(tex, IconSize);
    }
}
