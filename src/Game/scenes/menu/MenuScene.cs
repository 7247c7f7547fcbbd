/*
 * Build sets up the backdrop first, then the canvas with its panels, and wires them to the manager
 * components on one object that stays inactive until all its references are set. The buttons carry
 * the control from there: they call the managers, which switch panels by the references stored in
 * MenuPanelManager. MenuNightSky watches the star object that the backdrop shares with
 * MainMenuSwitcher and recolours sky, fog and sun to match. HideAfter closes the reward banners
 * that MainPanel hands to MainMenuManager.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Scenes.Menu;

/// <summary>
/// The "Menu" scene: a skyline under a turning sky that is day or night at random, and the chain of panels (main
/// menu, mode, sky, loading, "coming soon") that leads into the city.
/// </summary>
public static class MenuScene
{
    public const string SceneName = "Menu";
    public const int BuildIndex = 1;
    public const int SkylineSeed = 7;

    public const string MainName = "MainMenuPanel", ModeName = "ModeSelectionPanel", SkyName = "SkySelectionPanel",
        LoadingName = "LoadingPanel", ComingSoonName = "ComingSoonPanel";

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        Backdrop();

        // The rewards of the menu's offers go to the player's counters.
        new GameObject("PlayerInfo").AddComponent<Game.Character.PlayerInfoManager>();
        var canvas = MenuLook.Canvas("MenuCanvas");
        var root = MenuLook.Screen("Menu", canvas);
        // The object is created inactive so that its components do not start before the panels,
        // addresses and loader below are assigned; SetActive(true) has to remain after the last
        // assignment.
        var go = new GameObject("MenuManager", active: false);
        var menu = go.AddComponent<MenuPanelManager>();
        menu.sceneToLoad = GameScene.SceneName;
        menu.privacyPolicyUrl = GameLinks.PrivacyPolicy;
        menu.otherAppUrls = GameLinks.OtherApps;
        var offers = go.AddComponent<MainMenuManager>();
        var ui = go.AddComponent<UIMenu>();
        ui.PanelManager = menu;
        ui.developerPageUrl = GameLinks.DeveloperPage;
        ui.storePageUrl = GameLinks.StoreDetails + GameLinks.ApplicationId;
        ui.privacyPolicyUrl = GameLinks.PrivacyPolicy;
        // The range copies the first three addresses into a new array and leaves the fourth out;
        // it throws if OtherApps ever holds fewer than three. The panel manager above gets the
        // whole array itself, not a copy.
        ui.crossPromotionUrls = GameLinks.OtherApps[..3];
        var controller = go.AddComponent<LoadSceneController>();
        controller.SceneToLoad = Constants.Scenes.Game;
        ui.SceneController = controller;
        go.AddComponent<MenuPreSetter>().MenuPanelManager = menu;

        // The panels can be built in this order although their buttons lead to each other, because
        // the click handlers read the manager's panel fields when clicked, not while the panel is
        // built.
        menu.MainMenuPanal = MainPanel(root, menu, ui, offers);
        menu.ModeSelectionPanal = ModePanel(root, menu);
        menu.SkySelectionPanal = SkyPanel(root, menu);
        menu.ComingSoonModeSelectionPanal = ComingSoonPanel(root, menu);
        // One loader serves three users: LoadingPanel gives it the progress bar, and both the
        // panel manager and the scene controller start loads through it. It has to exist before
        // LoadingPanel is called.
        var loader = go.AddComponent<AsyncSceneLoader>();
        menu.LoadingPanal = LoadingPanel(root, loader);
        menu.sceneLoader = loader;
        controller.Loader = loader;
        Sound.MenuSound.Place(menu.MainMenuPanal.GetComponent<RectTransform>()!, menu);
        go.SetActive(true);
        // Over every panel: the questions of a new game and of leaving.
        Hud.DialogsHud.YesNoDialog(canvas);
    }

    /// <summary>
    /// Offsets run from the screen's centre with y growing downwards, so the shared BACK button
    /// ends at 410 + 48 = 458, inside the 540 units of half the reference height.
    /// </summary>
    static readonly Vector2 Back = new(0, 410), BackSize = new(360, 96);

    static RectTransform Panel(string name, RectTransform root, bool active)
    {
        // A dark veil keeps the texts readable over the bright day sky.
        var panel = MenuLook.Screen(name, root, new Color(0.02f, 0.03f, 0.06f, 0.45f));
        // Only the main panel is built active; the other panels wait hidden until the manager
        // switches to them.
        panel.GameObject.SetActive(active);
        return panel;
    }

    static GameObject MainPanel(RectTransform root, MenuPanelManager menu, UIMenu ui, MainMenuManager offers)
    {
        var panel = Panel(MainName, root, active: true);
        MenuLook.LabelAt("Title", panel, "HEROCITY", 130, new Vector2(-500, -330), new Vector2(900, 160), MenuLook.Accent, bold: true);
        MenuLook.ButtonAt("Play", panel, "PLAY", new Vector2(-500, -110), new Vector2(560, 130), MenuLook.Accent, () => menu.SwitchPanal(menu.ModeSelectionPanal));
        MenuLook.ButtonAt("Exit", panel, "EXIT", new Vector2(-500, 50), new Vector2(560, 104), MenuLook.Quiet, ui.CloseApplication);

        MenuLook.ButtonAt("RateUs", panel, "RATE US", new Vector2(-720, 420), new Vector2(300, 80), MenuLook.Quiet, ui.Rateus);
        MenuLook.ButtonAt("Privacy", panel, "PRIVACY", new Vector2(-400, 420), new Vector2(300, 80), MenuLook.Quiet, ui.PrivacyPolicy);
        MenuLook.ButtonAt("MoreGames", panel, "MORE GAMES", new Vector2(-80, 420), new Vector2(300, 80), MenuLook.Quiet, ui.MoreGames);

        MenuLook.ButtonAt("FreeCash", panel, "FREE 1000 CASH", new Vector2(650, -420), new Vector2(480, 84), MenuLook.Quiet, menu.FreeCashWatchVedio);
        MenuLook.ButtonAt("FreeGems", panel, "FREE 10 GEMS", new Vector2(650, -320), new Vector2(480, 84), MenuLook.Quiet, menu.FreeDiamondWatchVedio);
        // Both banners use the same spot under the two offer buttons. They are handed over hidden,
        // and MainMenuManager gets the references it needs to show them.
        offers.MoneyAnimation = Reward(panel, "MoneyAnimation", "+1000 CASH", new Vector2(650, -220));
        offers.DiamondAnimation = Reward(panel, "DiamondAnimation", "+10 GEMS", new Vector2(650, -220));

        // The shortcuts that change saves and counters are not even created outside development
        // builds, so code that looks them up by name has to expect them to be absent.
        if (Application.IsDevelopmentBuild)
        {
            MenuLook.ButtonAt("ResetSaves", panel, "Reset saves", new Vector2(760, 220), new Vector2(300, 70), MenuLook.Quiet, menu.ResetSaves);
            MenuLook.ButtonAt("AddCash", panel, "+5000 cash", new Vector2(760, 310), new Vector2(300, 70), MenuLook.Quiet, offers.AddCash);
            MenuLook.ButtonAt("AddGems", panel, "+5000 gems", new Vector2(760, 400), new Vector2(300, 70), MenuLook.Quiet, offers.AddGems);
        }
        return panel.GameObject;
    }

    static GameObject Reward(RectTransform panel, string name, string text, Vector2 at)
    {
        var label = MenuLook.LabelAt(name, panel, text, 52, at, new Vector2(480, 80), MenuLook.Accent, bold: true);
        // Hiding comes before HideAfter is added, so the countdown does not begin while the menu
        // is built but when the banner is first switched on.
        label.GameObject.SetActive(false);
        label.GameObject.AddComponent<HideAfter>();
        return label.GameObject;
    }

    static GameObject ModePanel(RectTransform root, MenuPanelManager menu)
    {
        var panel = Panel(ModeName, root, active: false);
        MenuLook.LabelAt("Header", panel, "CHOOSE A MODE", 76, new Vector2(0, -380), new Vector2(1400, 100), MenuLook.Ink, bold: true);
        (string title, string line, int mode)[] modes =
        [
            ("OPEN WORLD", "Roam the city and\ntake on its story.", 0),
            ("CAREER", "Numbered levels\nagainst robot waves.", 1),
            ("MISSIONS", "Short missions,\none after another.", 2),
        ];
        for (int i = 0; i < modes.Length; i++)
        {
            // The click handler needs a copy made inside the loop. The loop variable i is shared
            // by all the handlers and would be 3 by the time a card is clicked.
            int mode = modes[i].mode;
            // Cards 500 wide at -560, 0 and 560 leave gaps of 60. The button's own text is empty,
            // since the title and the line are separate labels placed on the card.
            var card = MenuLook.ButtonAt("Mode" + mode, panel, "", new Vector2((i - 1) * 560, 0), new Vector2(500, 360), MenuLook.Card, () => menu.SelectMode(mode));
            MenuLook.LabelAt("Title", card, modes[i].title, 60, new Vector2(0, -70), new Vector2(480, 90), i == 0 ? MenuLook.Accent : MenuLook.Ink, bold: true);
            MenuLook.LabelAt("Line", card, modes[i].line, 36, new Vector2(0, 60), new Vector2(480, 120), MenuLook.Dim);
        }
        MenuLook.ButtonAt("Back", panel, "BACK", Back, BackSize, MenuLook.Quiet, () => menu.SwitchPanal(menu.MainMenuPanal));
        return panel.GameObject;
    }

    /// <summary>
    /// The position in this array is the number passed to SelectSky, so DAY is 0 and NIGHT is 3.
    /// Reordering the entries changes what each card selects, and a new entry needs a sky that
    /// SelectSky knows.
    /// </summary>
    static readonly (string Name, Color Swatch)[] Skies =
    [
        ("DAY", new Color(0.35f, 0.6f, 0.95f)),
        ("SNOW", new Color(0.85f, 0.9f, 0.96f)),
        ("MOUNTAIN", new Color(0.45f, 0.55f, 0.5f)),
        ("NIGHT", new Color(0.1f, 0.12f, 0.3f)),
    ];

    static GameObject SkyPanel(RectTransform root, MenuPanelManager menu)
    {
        var panel = Panel(SkyName, root, active: false);
        MenuLook.LabelAt("Header", panel, "CHOOSE THE SKY", 76, new Vector2(0, -380), new Vector2(1400, 100), MenuLook.Ink, bold: true);
        for (int i = 0; i < Skies.Length; i++)
        {
            int sky = i;
            // Subtracting 1.5 centres four cards: they stand at -630, -210, 210 and 630, and the
            // outer edges reach 630 + 190 = 820 of the 960 units available. A fifth card would
            // need a new offset.
            var card = MenuLook.ButtonAt("Sky" + i, panel, "", new Vector2((i - 1.5f) * 420, 0), new Vector2(380, 300), MenuLook.Card, () => menu.SelectSky(sky));
            var swatch = RectTransform.Create("Swatch", card).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -40), new Vector2(320, 160));
            var img = swatch.GameObject.AddComponent<Image>();
            img.Color = Skies[i].Swatch;
            img.Roundness = 0.15f;
            img.RaycastTarget = false;
            MenuLook.LabelAt("Name", card, Skies[i].Name, 46, new Vector2(0, 100), new Vector2(360, 70), MenuLook.Ink, bold: true);
        }
        MenuLook.ButtonAt("Back", panel, "BACK", Back, BackSize, MenuLook.Quiet, () => menu.SwitchPanal(menu.ModeSelectionPanal));
        return panel.GameObject;
    }

    public const string ComingSoonText = "COMING SOON";

    static GameObject ComingSoonPanel(RectTransform root, MenuPanelManager menu)
    {
        var panel = Panel(ComingSoonName, root, active: false);
        var card = MenuLook.CardAt("Card", panel, new Vector2(0, -40), new Vector2(1100, 420));
        MenuLook.LabelAt("Header", card, ComingSoonText, 84, new Vector2(0, -80), new Vector2(1000, 110), MenuLook.Accent, bold: true);
        MenuLook.LabelAt("Message", card, "This mode opens in a later update.\nThe open world is ready to play.", 40, new Vector2(0, 70), new Vector2(1000, 130), MenuLook.Dim);
        MenuLook.ButtonAt("Back", panel, "BACK", Back, BackSize, MenuLook.Quiet, () => menu.SwitchPanal(menu.ModeSelectionPanal));
        return panel.GameObject;
    }

    static GameObject LoadingPanel(RectTransform root, AsyncSceneLoader loader)
    {
        var panel = Panel(LoadingName, root, active: false);
        MenuLook.LabelAt("Loading", panel, "LOADING", 72, new Vector2(0, 200), new Vector2(900, 100), MenuLook.Ink, bold: true);
        // The slider goes straight into the loader, so the panel itself needs no code to show
        // progress; the player cannot drag it.
        loader.m_Slider = MenuLook.SliderBar("Bar", panel, new Vector2(0, 300), new Vector2(1000, 44));
        return panel.GameObject;
    }

    /// <summary>A skyline on a ground plane, the sun or the stars, a few clouds, and the sky turning slowly.</summary>
    static void Backdrop()
    {
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.22f, 0.42f, 0.75f), new Color(0.78f, 0.84f, 0.92f), new Color(0.3f, 0.3f, 0.32f));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.74f, 0.8f, 0.88f);
        RenderSettings.FogStartDistance = 80f;
        RenderSettings.FogEndDistance = 400f;

        var sun = DemoContent.Sun(Quaternions.Euler(35f, 150f, 0f));
        DemoContent.Ground(new Color(0.3f, 0.32f, 0.35f), 60f);
        // The fixed seed gives the same skyline, clouds and stars on every run. The loops draw
        // from one sequence, so an added or removed NextDouble call shifts everything placed after
        // it.
        var random = new Random(SkylineSeed);
        for (int i = 0; i < 26; i++)
        {
            float x = -130f + i * 10.5f + (float)random.NextDouble() * 4f;
            float h = 14f + (float)random.NextDouble() * 46f;
            float z = 70f + (float)random.NextDouble() * 50f;
            float shade = 0.45f + (float)random.NextDouble() * 0.3f;
            // The centre lies at half the height, so each tower stands on y = 0: one of height 40
            // is centred at 20. Heights run from 14 to just under 60.
            DemoContent.Box(new Vector3(x, h / 2f, z), new Vector3(8f, h, 8f + (float)random.NextDouble() * 6f), new Color(shade, shade * 0.97f, shade * 0.93f), 0f);
        }
        var cam = DemoContent.MainCamera(new Vector3(25f, 6f, -30f), new Vector3(10f, 22f, 80f));
        // The farthest possible star, near (-300, 250, 320), is about 536 units from the camera at
        // (25, 6, -30), so 600 keeps them all in view; a shorter distance would cut off the outer
        // ones.
        cam.FarClipPlane = 600f;

        var clouds = new GameObject("Clouds");
        // Each cloud is a few flattened puffs; they glow a little so the haze does not grey them into slabs.
        var cloudWhite = new Material("Cloud") { Color = new Color(0.97f, 0.98f, 1f) };
        cloudWhite.SetColor("_EmissionColor", new Color(0.45f, 0.47f, 0.5f));
        for (int i = 0; i < 6; i++)
        {
            // The remainder staggers the six clouds over three heights, 95, 107 and 119, while x
            // runs from -120 to 120 in steps of 48.
            var centre = new Vector3(-120f + i * 48f, 95f + (i % 3) * 12f, 220f);
            for (int p = 0; p < 4; p++)
            {
                var puff = Primitives.Create(PrimitiveType.Sphere, "CloudPuff", cloudWhite);
                float w = 14f + (float)random.NextDouble() * 10f;
                // The puffs sit 9 units apart at -13.5, -4.5, 4.5 and 13.5 but are at least 14
                // wide, so they overlap into one cloud; every second one is raised by 2.5.
                puff.Transform.Position = centre + new Vector3((p - 1.5f) * 9f, (p % 2) * 2.5f, (float)random.NextDouble() * 4f);
                puff.Transform.LocalScale = new Vector3(w, 5f + (float)random.NextDouble() * 4f, w * 0.6f);
                puff.Transform.SetParent(clouds.Transform, true);
            }
        }
        var stars = new GameObject("Stars");
        for (int i = 0; i < 60; i++)
        {
            var s = DemoContent.Box(new Vector3(-300f + (float)random.NextDouble() * 600f, 90f + (float)random.NextDouble() * 160f, 320f), new Vector3(0.9f), new Color(1f, 1f, 0.92f), 45f);
            s.GetComponent<MeshRenderer>()!.SharedMaterial!.SetColor("_EmissionColor", new Color(1f, 1f, 0.9f));
            s.Transform.SetParent(stars.Transform, true);
        }

        // Inactive until wired, like the manager object: the switcher and the night sky have to
        // find the sun, clouds and stars already set when they start.
        var look = new GameObject("MenuLook", active: false);
        look.AddComponent<LightMapsManager>().Infos =
        [
            new LightMapInfo { Light = [null], Tint = new Color(0.32f, 0.35f, 0.5f) },
            new LightMapInfo { Light = [null], Tint = Color.White },
        ];
        var switcher = look.AddComponent<MainMenuSwitcher>();
        switcher.Sun = sun;
        switcher.Clouds = clouds;
        switcher.Stars = stars;
        look.AddComponent<SkyboxRotate>();
        look.AddComponent<MenuNightSky>().Stars = stars;
        look.SetActive(true);
    }
}

/// <summary>The menu's sky and fog darken while the stars are out.</summary>
public sealed class MenuNightSky : Behaviour
{
    public GameObject? Stars;
    public Color NightTint = new(0.12f, 0.14f, 0.25f);

    /// <summary>
    /// The last state applied: 0 for day, 1 for night. Starting at -1 matches neither, so the first
    /// LateUpdate applies the colours in either case.
    /// </summary>
    [NonSerialized] int _shown = -1;

    protected override void LateUpdate()
    {
        // The stars' own active flag decides between day and night, and a missing star object
        // counts as day. Reading it in LateUpdate catches a switch made during the same frame's
        // Update.
        int night = Stars != null && Stars.ActiveSelf ? 1 : 0;
        if (night == _shown) return;
        _shown = night;
        var tint = night == 1 ? NightTint : Color.White;
        RenderSettings.Skybox?.SetColor("_Tint", tint);
        // The day fog of Backdrop is repeated here and scaled from these constants, not from the
        // current colour, so switching back to day restores it exactly. At night it becomes about
        // (0.09, 0.11, 0.22). A new fog colour has to be changed in both places.
        RenderSettings.FogColor = new Color(0.74f * tint.R, 0.8f * tint.G, 0.88f * tint.B, 1f);
        if (RenderSettings.Sun != null) RenderSettings.Sun.Intensity = night == 1 ? 0.25f : 1.1f;
    }
}

/// <summary>Hides a short reward banner again a moment after it was shown, in real time.</summary>
public sealed class HideAfter : Behaviour
{
    public float Seconds = 1.5f;
    [NonSerialized] float _left;

    /// <summary>
    /// Each activation refills the countdown, so the same banner can be shown again and again.
    /// </summary>
    protected override void OnEnable() => _left = Seconds;

    protected override void Update()
    {
        // Unscaled time keeps the banner closing even when the time scale is zero. Deactivating
        // the object also stops these updates until it is shown again.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
