/*
 * Builds two HUD pieces in code and hands back the component that drives each, with its links
 * already set. Both start hidden by switching off only their visible part, so the driving
 * component's own object stays active. Texts start empty, to be filled in by whoever shows them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Scenes.Menu;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// The yes/no confirmation dialog (a veiled screen with a card: header, message, YES and NO) and the HUD's
/// description box, built over whatever canvas holds them.
/// </summary>
public static class DialogsHud
{
    public const string DialogName = "YesNoDialog";
    public const string TooltipName = "Descriptor";

    public static UniversalYesNoPanel YesNoDialog(Component canvas)
    {
        // Inactive until the end, so the component does not start running before its fields are
        // linked.
        var holder = new GameObject("UniversalYesNoPanel", active: false);
        var dialog = holder.AddComponent<UniversalYesNoPanel>();
        var content = MenuLook.Screen(DialogName, canvas, new Color(0f, 0f, 0f, 0.55f));
        var card = MenuLook.CardAt("Card", content, Vector2.Zero, new Vector2(900, 460));
        // Y grows downward from the top edge here: the header spans 30 to 120 of the card's 460.
        var header = RectTransform.Create("Header", card).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(860, 90));
        dialog.HeaderContent = header;
        dialog.HeaderText = MenuLook.LabelAt("HeaderText", header, "", 54, Vector2.Zero, new Vector2(860, 90), MenuLook.Accent, bold: true);
        dialog.MessageText = MenuLook.LabelAt("MessageText", card, "", 40, new Vector2(0, -20), new Vector2(820, 160), MenuLook.Ink);
        dialog.YesButton = MenuLook.ButtonAt("Yes", card, "YES", new Vector2(-200, 150), new Vector2(320, 100), MenuLook.Accent, dialog.YesClick);
        MenuLook.ButtonAt("No", card, "NO", new Vector2(200, 150), new Vector2(320, 100), MenuLook.Quiet, dialog.NoClick);
        dialog.Content = content;
        // The content hangs under the canvas, not the holder, so activating the holder next does
        // not show it.
        content.GameObject.SetActive(false);
        holder.SetActive(true);
        return dialog;
    }

    public static UIDescriptor Tooltip(Component hud)
    {
        var box = RectTransform.Create(TooltipName, hud).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(360, 110));
        var descriptor = box.GameObject.AddComponent<UIDescriptor>();
        var container = RectTransform.Create("Container", box).Stretch();
        var image = container.GameObject.AddComponent<Image>();
        image.Color = MenuLook.Card;
        image.Roundness = 0.15f;
        image.RaycastTarget = false;
        var text = MenuLook.Label("Description", container, "", 26, TextAnchor.MiddleCenter, MenuLook.Ink);
        text.RectTransform.Stretch();
        descriptor.Container = container;
        descriptor.DescriptionText = text;
        // Hides the container alone; the box carrying the descriptor stays active.
        container.GameObject.SetActive(false);
        return descriptor;
    }
}
