using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Character;
using Game.Scenes.Menu;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// The HUD hub's own screens on a canvas above the rest of the HUD: the pause button and panel, the win panel with
/// its stars, the lose panel, the treasure box's prompt and panel, the hero box's prompt, the out-of-ammunition
/// offer, the reward banners and, in development builds, the cheat buttons. The yes/no dialog is moved above them.
/// Laid out at the 1920×1080 reference.
/// </summary>
public static class HubPanels
{
    public const string CanvasName = "HubCanvas", PauseButtonName = "PauseButton", PausePanelName = "PausePanel";
    public const string WinPanelName = "WinPanel", LosePanelName = "LoosePanel", TreasurePanelName = "TreasurePanel";
    public const string OpenBoxName = "OpenBoxButton", OpenHeroBoxName = "OpenCharacterBoxButton", BulletsName = "BulletsUI";
    public const string PauseLabel = "PAUSE", PausedHeader = "PAUSED", ResumeLabel = "RESUME", RestartLabel = "RESTART", ExitLabel = "EXIT";
    public const string WinHeader = "LEVEL COMPLETE", LoseHeader = "MISSION FAILED", DoubleLabel = "DOUBLE REWARD", MenuLabel = "MENU";
    public const string TreasureHeader = "TREASURE", ClaimLabel = "CLAIM", OpenBoxLabel = "OPEN BOX", OpenHeroBoxLabel = "OPEN HERO BOX";
    public const string OutOfBulletsText = "OUT OF BULLETS", GetBulletsLabel = "GET BULLETS", NoThanksLabel = "NO THANKS";
    /// <summary>Above the HUD's own canvas, so the panels cover the controls, the map and the notices.</summary>
    public const int SortingOrder = 10;
    public const int StarCount = 3;
    /// <summary>What a treasure box may hold.</summary>
    public static readonly int[] Prizes = [500, 1000, 1500, 2500, 5000];

    static readonly Color Veil = new(0f, 0f, 0f, 0.6f);
    static readonly Color DimStar = new(1f, 1f, 1f, 0.18f);
    static readonly Color Gold = new(1f, 0.82f, 0.2f);
    static readonly Color LoseRed = new(0.95f, 0.32f, 0.26f);
    static readonly Vector2 WideButton = new(440, 100), Button = new(300, 100);

    /// <summary>Builds the screens and links them into the scene's hub; <paramref name="menu"/> opens the win and lose panels.</summary>
    public static UIGame Build(MenuPanelManager menu, UniversalYesNoPanel? dialog)
    {
        var ui = UIGame.Instance ?? new GameObject("UIGame").AddComponent<UIGame>();
        var canvas = new GameObject(CanvasName).AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var root = RectTransform.Create("Hub", canvas).Stretch();

        ui.PanelManager = menu;
        PauseButtons(root, ui);
        ui.WinPanel = WinPanel(root, ui);
        ui.LoosePanel = ResultPanel(root, LosePanelName, LoseHeader, LoseRed, ui, withStars: false);
        Treasure(root, ui);
        ui.openCharacterBoxButton = Prompt(root, OpenHeroBoxName, OpenHeroBoxLabel, new Vector2(0, 250), ui.ShowCharacterPanelAd);
        ui.bulletsUI = BulletsOffer(root);
        ui.CashAnimation = Banner(root, "CashAnimation", "+ CASH");
        ui.DiamondAnimation = Banner(root, "DiamondAnimation", "+ GEMS");
        ui.crossPromotionUrl = GameLinks.OtherApps[3];
        ui.crossPromotionUrl1 = GameLinks.OtherApps[2];
        if (Application.IsDevelopmentBuild) CheatButtons(root, ui);
        // The dialog asks over every screen here (exit and restart from the pause and result panels).
        dialog?.Content?.Transform.SetParent(root.Transform, false);
        return ui;
    }

    static void PauseButtons(RectTransform root, UIGame ui)
    {
        var panel = MenuLook.Screen(PausePanelName, root, Veil);
        var card = MenuLook.CardAt("Card", panel, Vector2.Zero, new Vector2(760, 640));
        MenuLook.LabelAt("Header", card, PausedHeader, 76, new Vector2(0, -220), new Vector2(700, 100), MenuLook.Ink, bold: true);
        var resume = MenuLook.ButtonAt("Resume", card, ResumeLabel, new Vector2(0, -70), WideButton, MenuLook.Accent, () =>
        {
            panel.GameObject.SetActive(false);
            UIGame.Resume();
        });
        MenuLook.ButtonAt("Restart", card, RestartLabel, new Vector2(0, 60), WideButton, MenuLook.Quiet, ui.Restart);
        MenuLook.ButtonAt("Exit", card, ExitLabel, new Vector2(0, 190), WideButton, MenuLook.Quiet, ui.ExitInMenu);
        // The back key (Escape) resumes from the panel and pauses from the game.
        resume.GameObject.AddComponent<BackButton>();
        panel.GameObject.SetActive(false);

        // Left of the wanted stars: the top centre belongs to the car radio's panel.
        var pauseAt = new Vector2(-(WantedStarsHud.Margin + WantedStarsHud.Width + 24f), WantedStarsHud.Margin - 6f);
        var pause = RectTransform.Create(PauseButtonName, root).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), pauseAt, new Vector2(170, 66));
        var image = pause.GameObject.AddComponent<Image>();
        image.Color = ControlsHud.Face;
        image.Roundness = 0.5f;
        var label = MenuLook.Label("Label", pause, PauseLabel, 34, TextAnchor.MiddleCenter, Color.White, bold: true);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        var button = pause.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() =>
        {
            if (panel.GameObject.ActiveSelf || UIGame.IsCompleted) return;
            UIGame.Pause();
            panel.GameObject.SetActive(true);
        });
        pause.GameObject.AddComponent<BackButton>();
    }

    static Animator WinPanel(RectTransform root, UIGame ui)
    {
        var animator = ResultPanel(root, WinPanelName, WinHeader, MenuLook.Accent, ui, withStars: true);
        var card = animator.Transform.Find("Card")!;
        var starTexture = WantedStarsHud.StarTexture(128);
        var stars = animator.GameObject.AddComponent<WinnerStarsController>();
        stars.Stars = new GameObject[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            var slot = RectTransform.Create("Star" + i, card).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2((i - 1) * 170f, -90f + (i == 1 ? -20f : 0f)), new Vector2(150, 150));
            var back = slot.GameObject.AddComponent<Image>();
            back.Sprite = starTexture;
            back.Color = DimStar;
            back.RaycastTarget = false;
            var lit = RectTransform.Create("Lit", slot).Stretch();
            var image = lit.GameObject.AddComponent<Image>();
            image.Sprite = starTexture;
            image.Color = Gold;
            image.RaycastTarget = false;
            lit.GameObject.SetActive(false);
            stars.Stars[i] = lit.GameObject;
        }
        ui.button2XReward = MenuLook.ButtonAt("DoubleReward", card, DoubleLabel, new Vector2(0, 70), WideButton, MenuLook.Accent, ui.DoubleReward).GameObject;
        return animator;
    }

    // A full-screen result with its header and the restart and menu buttons, opened by the panel manager.
    // The win panel's card is taller: its stars and the double-reward offer sit between the header and the buttons.
    static Animator ResultPanel(RectTransform root, string name, string header, Color headerColour, UIGame ui, bool withStars)
    {
        var panel = MenuLook.Screen(name, root, Veil);
        float half = withStars ? 360f : 200f;
        var card = MenuLook.CardAt("Card", panel, Vector2.Zero, new Vector2(1000, 2f * half));
        MenuLook.LabelAt("Header", card, header, 80, new Vector2(0, 90f - half), new Vector2(940, 110), headerColour, bold: true);
        MenuLook.ButtonAt("Restart", card, RestartLabel, new Vector2(-180, half - 130f), Button, MenuLook.Quiet, ui.Restart);
        MenuLook.ButtonAt("Menu", card, MenuLabel, new Vector2(180, half - 130f), Button, MenuLook.Quiet, ui.ExitInMenu);
        panel.GameObject.SetActive(false);
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PanelAnimations.Controller;
        // The panel opens over a paused game.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    static void Treasure(RectTransform root, UIGame ui)
    {
        ui.prizes = (int[])Prizes.Clone();
        ui.openBoxButton = Prompt(root, OpenBoxName, OpenBoxLabel, new Vector2(0, 250), ui.ShowTreasurePanelAd);
        var panel = MenuLook.Screen(TreasurePanelName, root, Veil);
        var card = MenuLook.CardAt("Card", panel, Vector2.Zero, new Vector2(900, 640));
        MenuLook.LabelAt("Header", card, TreasureHeader, 76, new Vector2(0, -230), new Vector2(840, 100), MenuLook.Accent, bold: true);
        ui.prizeText = MenuLook.LabelAt("Prize", card, "", 110, new Vector2(0, -70), new Vector2(840, 150), Gold, bold: true);
        var multiply = MenuLook.ButtonAt("Multiply", card, "", new Vector2(0, 90), WideButton, MenuLook.Accent, ui.GetMultipleReward);
        ui.multiplePrizetButton = multiply.GameObject;
        ui.multiplePrizetText = multiply.GetComponentInChildren<Text>();
        MenuLook.ButtonAt("Claim", card, ClaimLabel, new Vector2(0, 220), WideButton, MenuLook.Quiet, ui.ClaimTreasure);
        panel.GameObject.SetActive(false);
        ui.treasurePanel = panel.GameObject;
    }

    // A prompt button low in the middle of the view, hidden until the hero stands at its box.
    static GameObject Prompt(RectTransform root, string name, string label, Vector2 fromCentre, Action onClick)
    {
        var button = MenuLook.ButtonAt(name, root, label, fromCentre, WideButton, MenuLook.Accent, onClick);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    static GameObject BulletsOffer(RectTransform root)
    {
        var card = MenuLook.CardAt(BulletsName, root, Vector2.Zero, new Vector2(820, 380));
        MenuLook.LabelAt("Message", card, OutOfBulletsText, 64, new Vector2(0, -100), new Vector2(760, 100), MenuLook.Accent, bold: true);
        MenuLook.ButtonAt("GetBullets", card, GetBulletsLabel, new Vector2(-190, 90), new Vector2(340, 100), MenuLook.Accent, () => Monetization.Data_Ostrivanta.ShowRewarded(Game.Character.Stats.StatBar.BulletRefillAd));
        MenuLook.ButtonAt("NoThanks", card, NoThanksLabel, new Vector2(190, 90), new Vector2(340, 100), MenuLook.Quiet, UIGame.BulletsUIDisActive);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    static GameObject Banner(RectTransform root, string name, string text)
    {
        var label = MenuLook.LabelAt(name, root, text, 64, new Vector2(0, -250), new Vector2(600, 90), Gold, bold: true);
        label.RaycastTarget = false;
        label.GameObject.SetActive(false);
        label.GameObject.AddComponent<HideAfter>();
        return label.GameObject;
    }

    static void CheatButtons(RectTransform root, UIGame ui)
    {
        var column = RectTransform.Create("CheatButtons", root).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30, 130), new Vector2(260, 320));
        (string Label, Action Click)[] cheats = [("Reset all", ui.ResetAll), ("Skip first 5", ui.SkipFirst5), ("Power hack", ui.PowerHack), ("+ money", ui.AddMoney)];
        for (int i = 0; i < cheats.Length; i++)
            MenuLook.ButtonAt(cheats[i].Label.Replace(" ", ""), column, cheats[i].Label, new Vector2(0, -120 + i * 80), new Vector2(260, 64), MenuLook.Quiet, cheats[i].Click);
    }
}
