/*
 * Build makes the camera, starts the shared services, and lays out two hidden views on one canvas:
 * the consent card and the loading view. Both are handed to a PrivacyPolicy component, which gets
 * the buttons' clicks and holds the name of the menu scene to go to. Its object is activated last,
 * when each reference is in place.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Scenes.Menu;

/// <summary>
/// The first scene, "Splash": the consent panel (accept, decline, the policy link) and the loading view whose bar
/// counts to 100 % while the menu loads; in development builds a column of debug buttons that write progress keys.
/// </summary>
public static class SplashScene
{
    public const string SceneName = "Splash";
    public const int BuildIndex = 0;

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = MenuLook.Backdrop;
        // The pool, the player counters and the sound level start here, as every later scene expects them.
        ServicesDebugOverlay.Install();

        var canvas = MenuLook.Canvas("SplashCanvas");
        var root = MenuLook.Screen("Splash", canvas, MenuLook.Backdrop);
        MenuLook.LabelAt("Title", root, "HEROCITY", 120, new Vector2(0, -330), new Vector2(1400, 150), MenuLook.Accent, bold: true);

        var go = new GameObject("PrivacyPolicy", active: false);
        var pp = go.AddComponent<PrivacyPolicy>();
        pp.scene = MenuScene.SceneName;
        pp.policyUrl = GameLinks.PrivacyPolicy;
        // The component exists before its views because the buttons bind to its methods, and
        // LoadingView writes the percentage text and the bar into it.
        pp.ppPanel = ConsentPanel(root, pp);
        pp.switchSceneCutScene = LoadingView(root, pp);
        // Created after both views, so the debug column is drawn over them where they overlap.
        if (Application.IsDevelopmentBuild) DebugButtons(root, pp);
        go.SetActive(true);
    }

    public const string ConsentPanelName = "PPPanel", LoadingViewName = "SwitchSceneCutScene";
    public const string AcceptLabel = "ACCEPT", DeclineLabel = "DECLINE", LinkLabel = "Read the privacy policy";

    static GameObject ConsentPanel(RectTransform root, PrivacyPolicy pp)
    {
        // The card spans -230 to 370 around the centre, which leaves 25 units below the title,
        // whose box ends at -330 + 75 = -255.
        var panel = MenuLook.CardAt(ConsentPanelName, root, new Vector2(0, 70), new Vector2(1240, 600));
        MenuLook.LabelAt("Header", panel, "Privacy Policy", 60, new Vector2(0, -210), new Vector2(1100, 80), MenuLook.Ink, bold: true);
        MenuLook.LabelAt("Message", panel,
            "Your progress is kept on this computer.\nAccept to allow personalised adverts and analytics,\nor decline to keep them general. The game plays either way.",
            36, new Vector2(0, -70), new Vector2(1160, 170), MenuLook.Dim);
        MenuLook.ButtonAt("Link", panel, LinkLabel, new Vector2(0, 60), new Vector2(560, 64), MenuLook.Quiet, pp.PP);
        MenuLook.ButtonAt("Decline", panel, DeclineLabel, new Vector2(-220, 190), new Vector2(380, 104), MenuLook.Quiet, pp.PrivacyPolicyDeclined);
        MenuLook.ButtonAt("Accept", panel, AcceptLabel, new Vector2(220, 190), new Vector2(380, 104), MenuLook.Accent, pp.PrivacyPolicyAccepted);
        // The card stays hidden until PrivacyPolicy shows it, as does the loading view, so neither
        // flashes up before that component has started.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    static GameObject LoadingView(RectTransform root, PrivacyPolicy pp)
    {
        var view = MenuLook.Screen(LoadingViewName, root);
        MenuLook.LabelAt("Loading", view, "LOADING", 48, new Vector2(0, 180), new Vector2(900, 70), MenuLook.Dim, bold: true);
        pp.loadingText = MenuLook.LabelAt("Percent", view, "", 72, new Vector2(0, 270), new Vector2(1600, 100), MenuLook.Ink, bold: true);
        // Bar returns the inner fill image, not the background, so progress is shown by setting
        // its FillAmount, which starts at 0.
        pp.loadingBar = MenuLook.Bar("Bar", view, new Vector2(0, 370), new Vector2(1000, 44));
        view.GameObject.SetActive(false);
        return view.GameObject;
    }

    static void DebugButtons(RectTransform root, PrivacyPolicy pp)
    {
        // The column is anchored to the bottom left corner, 30 units in from both edges; the
        // buttons inside it are stacked from its top.
        var column = RectTransform.Create("DebugButtons", root).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -30), new Vector2(330, 600));
        (string label, Action action)[] buttons =
        [
            ("Arena day", pp.ResetPositionForArena), ("Set mission", pp.SetSpecificMission), ("Skip first 5", pp.SkipFirst5),
            ("All heroes", pp.UnlockAllCharacters), ("Power hack", pp.PowerHack), ("Unlock all", pp.UnlockAllGame),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // The action is read from the array right here and passed on as a value, so no copy of
            // i is needed as it would be in a lambda.
            var b = MenuLook.ButtonAt(buttons[i].label, column, buttons[i].label, Vector2.Zero, new Vector2(320, 60), MenuLook.Quiet, buttons[i].action);
            // ButtonAt places from the parent's centre, so the button is placed again from the
            // column's top left. Steps of 72 leave 12 units between buttons 60 high; the sixth
            // ends at 360 + 60 = 420, within the column's 600.
            b.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, i * 72), new Vector2(320, 60));
        }
    }
}
