/*
 * Builds a menu, a hero list and a small world in code, and wires the widgets together through one
 * UIDemoRefs component on the canvas object. The static builders create the widgets, store them in
 * the refs and attach the refs' methods as listeners; from then on events drive the changes, such
 * as a purchase updating the cash and status texts. Build returns the canvas object so that the
 * tour scene can add UIDemoTour beside the refs. The tour then presses the same widgets through an
 * extra input source, by frame number. The debug window and the health bar run on their own
 * callbacks.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// A scene that shows the UI toolkit: a menu panel opened and closed by its animator with buttons, a toggle, a slider
/// driving a radial dial, a scroll view of a grid, a snapping hero list with pagination, rich text, a toast, a debug
/// window and a health bar floating over a moving box. "UIDemoTour" is the same scene driven by a scripted finger.
/// </summary>
public static class UIDemoScene
{
    public const string SceneName = "UIDemo";
    public const string TourSceneName = "UIDemoTour";
    public const int BuildIndex = 11;
    public const int TourBuildIndex = 12;

    /// <summary>
    /// Also painted over the middle of the dial as its hole, so the dial keeps matching the panel
    /// when this changes.
    /// </summary>
    public static readonly Color PanelColour = new(0.09f, 0.11f, 0.17f, 0.94f);
    public static readonly Color Accent = new(1f, 0.62f, 0.18f);
    public static readonly Color Teal = new(0.2f, 0.75f, 0.8f);
    public static readonly Color Soft = new(0.22f, 0.26f, 0.36f);

    /// <summary>
    /// The tour component must sit on the object that Build returns, because its Update looks for
    /// UIDemoRefs on its own object. The two scenes differ in nothing else.
    /// </summary>
    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Scene(SceneName, BuildIndex, scene => Build(scene))
        .Scene(TourSceneName, TourBuildIndex, scene => Build(scene).AddComponent<UIDemoTour>());

    /// <summary>Builds the scene and returns its UI root (which holds <see cref="UIDemoRefs"/>).</summary>
    public static GameObject Build(Scene scene)
    {
        World();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Has to exist before the builders run, since each of them stores widgets in it or hooks
        // up its methods.
        var refs = canvas.GameObject.AddComponent<UIDemoRefs>();

        TopBar(canvas, refs);
        var panel = MenuPanel(canvas, refs);
        refs.OpenButton = MakeButton(canvas, "OpenButton", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 130), new Vector2(300, 90), "MENU", Accent);
        // MenuPanel hands back a closed panel, and this button lies outside it on the canvas, so
        // it stays reachable to open the panel again.
        refs.OpenButton.OnClick.AddListener(panel.Toggle);
        HeroList(canvas, refs);
        canvas.GameObject.AddComponent<UIDemoDebugWindow>();
        return canvas.GameObject;
    }

    static void World()
    {
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.5f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.2f, 0.38f, 0.7f), new Color(0.75f, 0.8f, 0.88f), new Color(0.3f, 0.3f, 0.3f));
        DemoContent.Sun(Quaternions.Euler(50f, -30f, 0f));
        DemoContent.Ground(new Color(0.4f, 0.48f, 0.38f), 10f);
        DemoContent.Box(new Vector3(-6f, 1f, 8f), new Vector3(2f, 2f, 2f), new Color(0.75f, 0.3f, 0.3f), 20f);
        DemoContent.Box(new Vector3(6f, 1.5f, 10f), new Vector3(2f, 3f, 2f), new Color(0.3f, 0.5f, 0.85f), -15f);

        var mover = DemoContent.Box(new Vector3(0f, 0.6f, 4f), new Vector3(1.2f), new Color(0.95f, 0.8f, 0.25f), 0f);
        var orbit = mover.AddComponent<DemoOrbit>();
        orbit.Centre = new Vector3(-5.5f, 0.6f, 5f);
        orbit.Radius = 1.6f;
        orbit.DegreesPerSecond = 40f;
        HealthBar(mover);

        DemoContent.MainCamera(new Vector3(0f, 4.5f, -8f), new Vector3(0f, 1f, 4f));
    }

    /// <summary>
    /// Hangs a world-space canvas under the owner, so the bar follows it without code. At 0.01
    /// world units per canvas unit, 160 by 22 becomes 1.6 by 0.22 before the owner's scale.
    /// </summary>
    static void HealthBar(GameObject owner)
    {
        var go = new GameObject("HealthBar");
        go.Transform.SetParent(owner.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitsPerCanvasUnit = 0.01f;
        canvas.RectTransform.SizeDelta = new Vector2(160, 22);
        Img("Back", canvas, new Color(0.05f, 0.05f, 0.05f, 0.85f)).Stretch();
        var fill = Img("Fill", canvas, new Color(0.35f, 0.9f, 0.35f));
        // Inset by 3 on each side, which leaves the dark back visible as a frame.
        fill.Stretch(3, 3, 3, 3);
        var image = fill.GameObject.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // Sits on the owner rather than on the bar, and reaches the bar through this one
        // reference.
        owner.AddComponent<UIDemoHealth>().Fill = image;
    }

    static void TopBar(Canvas canvas, UIDemoRefs refs)
    {
        var bar = Img("TopBar", canvas, new Color(0.05f, 0.06f, 0.1f, 0.75f));
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        // The anchors span the full width at y = 0, the top edge, as y grows downward here. A
        // width delta of 0 therefore means as wide as the canvas, while the height is a fixed 100.
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 100);
        bar.AnchoredPosition = Vector2.Zero;
        var title = Label("Title", bar, "<b>HERO <color=#FF9E2E>CITY</color></b>  UI toolkit", 44, TextAnchor.MiddleLeft, Color.White);
        title.Stretch(40, 0, 0, 0);
        var cashRt = Label("Cash", bar, "", 40, TextAnchor.MiddleRight, new Color(1f, 0.85f, 0.3f));
        cashRt.Stretch(0, 0, 40, 0);
        refs.Cash = cashRt.GameObject.GetComponent<Text>()!;
        // Comes after Cash is assigned, because SetCash writes to that text. The starting sum pays
        // for twelve purchases of 1000 and leaves 500, so the thirteenth is refused.
        refs.SetCash(12500);
    }

    /// <summary>
    /// Builds the menu while its object is active and switches it off at the end. Inside it the
    /// order matters where a listener or a first call uses a widget from the refs, which must be
    /// stored by then.
    /// </summary>
    static Panel MenuPanel(Canvas canvas, UIDemoRefs refs)
    {
        var rt = Img("MenuPanel", canvas, PanelColour, 0.06f);
        rt.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40, -80), new Vector2(1040, 600));
        var animator = rt.GameObject.AddComponent<Engine.Animation.Animator>();
        animator.RuntimeAnimatorController = PanelAnimations.Controller;
        // Unscaled time lets the panel open and close at normal speed while the debug window slows
        // or stops the game's clock.
        animator.UpdateMode = Engine.Animation.AnimatorUpdateMode.UnscaledTime;
        rt.GameObject.AddComponent<AnimatorPanelAnimator>();
        var panel = rt.GameObject.AddComponent<Panel>();
        refs.Panel = panel;

        Label("Header", rt, "<b>SHOP</b>  <color=#7FD6DE>settings and items</color>", 46, TextAnchor.MiddleLeft, Color.White)
            .Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 24), new Vector2(900, 70));

        refs.BuyButton = MakeButton(rt, "Buy", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 120), new Vector2(260, 84), "BUY  1 000", Accent);
        refs.BuyButton.OnClick.AddListener(refs.Buy);
        var close = MakeButton(rt, "Close", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 24), new Vector2(70, 70), "X", new Color(0.8f, 0.25f, 0.25f));
        close.OnClick.AddListener(panel.Close);

        // Toggle with a checkmark and its label.
        var toggleRt = Img("MusicToggle", rt, Soft, 0.3f);
        toggleRt.Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 236), new Vector2(64, 64));
        var check = Img("Check", toggleRt, Teal, 0.3f);
        check.Stretch(12, 12, 12, 12);
        // Keeps the checkmark out of pointer hits, so a press on it lands on the toggle's own
        // image below.
        check.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        refs.Music = toggleRt.GameObject.AddComponent<Toggle>();
        refs.Music.Graphic = check.GameObject.GetComponent<Image>();
        Label("MusicLabel", rt, "Music", 36, TextAnchor.MiddleLeft, Color.White).Place(Vector2.Zero, Vector2.Zero, new Vector2(124, 236), new Vector2(240, 64));

        // Volume slider.
        var sliderRt = RectTransform.Create("Volume", rt).Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 350), new Vector2(420, 44));
        var track = Img("Track", sliderRt, Soft, 1f);
        // The slider is 44 high and the insets take 14 above and below, so the visible track is 16
        // high while the handle uses the full height.
        track.Stretch(0, 14, 0, 14);
        var area = RectTransform.Create("FillArea", sliderRt).Stretch(0, 14, 0, 14);
        var fill = Img("Fill", area, Teal, 1f);
        fill.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var handleArea = RectTransform.Create("HandleArea", sliderRt).Stretch();
        var handle = Img("Handle", handleArea, Color.White, 1f);
        handle.SizeDelta = new Vector2(44, 0);
        handle.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        sliderRt.GameObject.AddComponent<Image>().Color = Color.Clear; // takes the pointer over the whole slider
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Set before the listener is attached, so the texts and the dial do not learn of it here;
        // the direct OnVolume call further down brings them in line.
        slider.Value = 0.3f;
        refs.Volume = slider;
        var volumeText = Label("VolumeText", rt, "", 32, TextAnchor.MiddleLeft, Color.White);
        volumeText.Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 300), new Vector2(420, 44));
        refs.VolumeText = volumeText.GameObject.GetComponent<Text>()!;

        // Radial dial following the slider.
        var dialBack = Img("DialBack", rt, Soft, 1f);
        dialBack.Place(Vector2.Zero, new Vector2(0.5f), new Vector2(115, 500), new Vector2(150, 150));
        var dial = Img("Dial", dialBack, Accent);
        // Insets of 6 here and 26 for the hole leave a band 20 units wide along the sides. The
        // hole and then the text are created after the dial so that they draw on top of it.
        dial.Stretch(6, 6, 6, 6);
        var dialImage = dial.GameObject.GetComponent<Image>()!;
        dialImage.Type = ImageType.Filled;
        dialImage.FillMethod = FillMethod.Radial360;
        dialImage.FillOrigin = FillOrigin.RadialTop;
        dialImage.RaycastTarget = false;
        refs.Dial = dialImage;
        var dialHole = Img("Hole", dialBack, PanelColour, 1f);
        dialHole.Stretch(26, 26, 26, 26);
        dialHole.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var dialText = Label("DialText", dialBack, "", 34, TextAnchor.MiddleCenter, Color.White);
        dialText.Stretch();
        refs.DialText = dialText.GameObject.GetComponent<Text>()!;
        slider.OnValueChanged.AddListener(refs.OnVolume);
        // Called by hand to show the starting value, 30 %. VolumeText, Dial and DialText must all
        // be stored before this line.
        refs.OnVolume(slider.Value);

        // Scroll view of a grid of items.
        var view = Img("Items", rt, new Color(0, 0, 0, 0.35f), 0.04f);
        view.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 120), new Vector2(480, 480));
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", view).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(480, 100));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        // Three columns need 3 * 140 + 2 * 12 + 2 * 16 = 476 units, which just fits the 480 wide
        // view. Raising the cell size, spacing or padding means widening the view as well.
        grid.CellSize = new Vector2(140, 110);
        grid.Spacing = new Vector2(12, 12);
        grid.PaddingLeft = grid.PaddingTop = grid.PaddingRight = grid.PaddingBottom = 16;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Lets the grid set the content's height, replacing the 100 given above. Fifteen items
        // make five rows: 5 * 110 + 4 * 12 + 32 = 630, which is 150 more than the view shows and
        // gives the scroll its range.
        grid.FitContent = true;
        for (int i = 0; i < 15; i++)
        {
            // The blend runs from 0 to 4/6, so no cell becomes fully teal. The cycle of five does
            // not divide into three columns, so the shades shift from row to row.
            var cell = Img("Item" + i, content, Color.Lerp(Soft, Teal, (i % 5) / 6f), 0.2f);
            var t = Label("Price", cell, "", 30, TextAnchor.MiddleCenter, Color.White);
            t.Stretch();
            // Prices climb in steps of 250, from 250 to 3750. They are display only: Buy charges
            // its own fixed price.
            t.GameObject.GetComponent<Text>()!.SetNumber(250 * (i + 1), "#,0");
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        refs.Items = scroll;

        var status = Label("Status", rt, "Tap BUY, flip the\ntoggle, drag the slider.", 26, TextAnchor.MiddleLeft, new Color(0.8f, 0.85f, 0.95f));
        status.Place(Vector2.Zero, new Vector2(0, 0.5f), new Vector2(220, 500), new Vector2(290, 90));
        refs.Status = status.GameObject.GetComponent<Text>()!;
        refs.Music.OnValueChanged.AddListener(refs.OnMusic);

        // Comes last, so the menu starts closed with its widgets and listeners in place.
        rt.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds a strip of cards that snaps to one at a time, plus a row of dots showing which one.
    /// Cards and dots are made in the same loop so that their order matches.
    /// </summary>
    static void HeroList(Canvas canvas, UIDemoRefs refs)
    {
        var view = RectTransform.Create("Heroes", canvas).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -70), new Vector2(720, 230));
        view.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", view);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.Content = content;
        refs.Heroes = snap;

        var dots = RectTransform.Create("Pagination", canvas).Place(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(400, -30), new Vector2(200, 30));
        var group = dots.GameObject.AddComponent<ToggleGroup>();
        snap.Pagination = dots.GameObject;

        string[] names = ["Volt", "Nova", "Granite", "Swift"];
        // Needs one colour for each name, since the loop runs over the names and indexes both
        // arrays.
        Color[] colours = [new(0.85f, 0.3f, 0.3f), new(0.35f, 0.55f, 0.95f), new(0.55f, 0.5f, 0.45f), new(0.3f, 0.8f, 0.5f)];
        for (int i = 0; i < names.Length; i++)
        {
            var card = new GameObject("Hero" + i);
            var crt = card.AddComponent<RectTransform>();
            // 80 units narrower than the view, which leaves room beside a card for a glimpse of
            // its neighbours.
            crt.SizeDelta = new Vector2(640, 200);
            var img = card.AddComponent<Image>();
            img.Color = colours[i];
            img.Roundness = 0.15f;
            var t = Label("Name", crt, $"<b>{names[i].ToUpperInvariant()}</b>\n<color=#FFFFFFB0>hero {i + 1} of {names.Length}</color>", 44, TextAnchor.MiddleCenter, Color.White);
            t.Stretch();
            // The card is created without a parent; it is handed to the snap list here, with i as
            // its position.
            snap.Add(card, i);

            var dot = Img("Dot" + i, dots, new Color(1, 1, 1, 0.35f), 1f);
            // Centres the four dots around 0, at x = -60, -20, 20 and 60. The 1.5 is (4 - 1) / 2
            // and must change with the number of names.
            dot.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2((i - 1.5f) * 40f, 0), new Vector2(22, 22));
            var on = Img("On", dot, Accent, 1f);
            on.Stretch();
            var toggle = dot.GameObject.AddComponent<Toggle>();
            toggle.Graphic = on.GameObject.GetComponent<Image>();
            // The dots are indicators: they ignore taps and show no press effect, while the shared
            // group ties them together as one choice.
            toggle.Interactable = false;
            toggle.Transition = Transition.None;
            toggle.Group = group;
        }
        // Attached after the loop, so an event raised while the cards are being added brings up no
        // toast.
        snap.OnPanelCentered.AddListener(refs.OnHero);
    }

    // Small builders

    static RectTransform Img(string name, Component parent, Color colour, float roundness = 0f)
    {
        var rt = RectTransform.Create(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = colour;
        img.Roundness = roundness;
        return rt;
    }

    static RectTransform Label(string name, Component parent, string text, float size, TextAnchor align, Color colour)
    {
        var rt = RectTransform.Create(name, parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = colour;
        return rt;
    }

    static Button MakeButton(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string text, Color colour)
    {
        // The background comes first and the Button last, so the button finds its image and label
        // already there.
        var rt = Img(name, parent, colour, 0.3f);
        rt.Place(anchor, pivot, pos, size);
        // The text scales with the button: a height of 90 gives a font size of 37.8.
        Label("Label", rt, "<b>" + text + "</b>", size.Y * 0.42f, TextAnchor.MiddleCenter, Color.White).Stretch();
        return rt.GameObject.AddComponent<Button>();
    }
}

/// <summary>The demo's widgets and what they do to each other.</summary>
public sealed class UIDemoRefs : Behaviour
{
    /// <summary>
    /// Null until the scene's builders fill them. The handlers below dereference them without a
    /// check, so a listener may fire only after the widgets it writes to are stored.
    /// </summary>
    public Panel? Panel;
    public Button? OpenButton, BuyButton;
    public Toggle? Music;
    public Slider? Volume;
    public Text? VolumeText, DialText, Status, Cash;
    public Image? Dial;
    public ScrollRect? Items;
    public ScrollSnap? Heroes;
    public int Money;
    int _bought;

    /// <summary>
    /// The one place that changes Money, which keeps the number and the text in step. The invariant
    /// culture gives the same grouping on each machine: 12500 shows as "$ 12,500".
    /// </summary>
    public void SetCash(int money)
    {
        Money = money;
        Cash!.Content = "$ " + money.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Buy()
    {
        // Too little money ends the call before anything changes. The price appears here, in the
        // subtraction below and in the button's caption, and the three must agree.
        if (Money < 1000) { Toast.Show("Not enough money"); return; }
        SetCash(Money - 1000);
        _bought++;
        Status!.Content = $"Bought <color=#FF9E2E><b>{_bought}</b></color> item(s).";
        Toast.Show("Item bought!");
        // A short pop: up to 1.12 in 0.08 s, then back to 1 with a slight overshoot. Both tweens
        // are unscaled, so slow motion does not drag them out.
        Tween.Scale(BuyButton!.Transform, 1.12f, 0.08f).SetUnscaled().OnComplete(() => Tween.Scale(BuyButton.Transform, 1f, 0.15f).SetEase(Ease.OutBack).SetUnscaled());
    }

    public void OnMusic(bool on) => Status!.Content = on ? "Music <color=#7FD6DE><b>on</b></color>" : "Music <b>off</b>";

    /// <summary>
    /// Expects v from 0 to 1 and feeds the slider's text, the dial and the dial's number from that
    /// one value.
    /// </summary>
    public void OnVolume(float v)
    {
        // MathF.Round sends halves to the even number, so 0.125 shows as 12 %, not 13 %.
        VolumeText!.Content = "Volume " + MathF.Round(v * 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        Dial!.FillAmount = v;
        DialText!.SetNumber(v * 100, "0");
    }

    /// <summary>
    /// The index counts from 0 and the toast from 1, like the captions on the cards.
    /// </summary>
    public void OnHero(int index) => Toast.Show("Hero " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " selected");
}

/// <summary>Drains and refills the floating health bar.</summary>
public sealed class UIDemoHealth : Behaviour
{
    public Image? Fill;

    protected override void Update()
    {
        if (Fill == null) return;
        // Swings between 0.1 and 1, so the bar never empties, with one full cycle in about 4.8
        // seconds of elapsed time. The same value blends the colour from red when low to green
        // when full.
        float v = 0.55f + 0.45f * MathF.Sin(Time.Elapsed * 1.3f);
        Fill.FillAmount = v;
        Fill.Color = Color.Lerp(new Color(0.95f, 0.25f, 0.2f), new Color(0.35f, 0.9f, 0.35f), v);
    }
}

/// <summary>A development window drawn with the immediate-mode debug GUI.</summary>
public sealed class UIDemoDebugWindow : Behaviour, IDebugGuiHandler
{
    /// <summary>
    /// The immediate-mode toggle keeps no state of its own, so its last value is held here and
    /// passed back in on each call.
    /// </summary>
    bool _slowMotion;

    protected override void OnEnable() => DebugGui.Register(this);
    protected override void OnDisable() => DebugGui.Unregister(this);

    /// <summary>
    /// Redraws the window from scratch on each call, and each control returns its new value at
    /// once. The window stays 20 units from the right and bottom edges: 300 - 280 and 190 - 170.
    /// </summary>
    public void OnDebugGui()
    {
        var screen = UISystem.ScreenSize;
        DebugGui.BeginWindow(1, new Rect(screen.X - 300, screen.Y - 190, 280, 170), "Debug");
        DebugGui.Label(new Rect(0, 0, 260, 22), "Time scale");
        Time.TimeScale = DebugGui.Slider(new Rect(0, 26, 260, 22), Time.TimeScale, 0f, 2f);
        bool slow = DebugGui.Toggle(new Rect(0, 58, 260, 24), _slowMotion, "Slow motion");
        // Acts on a change alone; writing the scale on each pass would undo whatever the slider
        // set. Switching off restores 1, not the slider's earlier value.
        if (slow != _slowMotion) { _slowMotion = slow; Time.TimeScale = slow ? 0.25f : 1f; }
        if (DebugGui.Button(new Rect(0, 92, 260, 32), "Toast")) Toast.Show("Hello from the debug window");
        DebugGui.EndWindow();
    }
}

/// <summary>Drives the demo with a scripted finger: opens the menu, flips the toggle, drags the slider, swipes the heroes, buys.</summary>
public sealed class UIDemoTour : Behaviour
{
    [NonSerialized] ScriptedPointer? _finger;
    /// <summary>
    /// Counts updates rather than seconds, so each step falls on the same frame number at any frame
    /// rate.
    /// </summary>
    [NonSerialized] int _frame;

    protected override void Start()
    {
        // The finger is one more input source, so its presses take the same path through the UI as
        // those of a real pointer.
        _finger = new ScriptedPointer { FingerId = 7 };
        InputSystem.Of(EngineRuntime.RequireCurrent()).Sources.Add(_finger);
    }

    protected override void OnDestroy()
    {
        // The source list belongs to the input system and would keep the finger after this
        // component is gone. The lookups tolerate a runtime that has already shut down.
        if (_finger != null) EngineRuntime.Current?.GetSystem<InputSystem>()?.Sources.Remove(_finger);
    }

    protected override void Update()
    {
        var refs = GameObject.GetComponent<UIDemoRefs>()!;
        var f = _finger!;
        _frame++;
        // Each gesture is a press and a release some frames later, with no two overlapping. The
        // menu is opened first because the toggle, slider and buy button lie inside it, and the
        // gap up to frame 30 gives its animation time to play. After frame 97 the tour is over.
        switch (_frame)
        {
            case 5: f.Press(Centre(refs.OpenButton!)); break;
            case 7: f.Release(); break;
            case 30: f.Press(Centre(refs.Music!)); break;
            case 32: f.Release(); break;
            case 40: f.Press(At(refs.Volume!, 0.3f)); break;
            case 56: f.Release(); break;
            case 62: f.Press(At(refs.Heroes!, 0.75f)); break;
            case 74: f.Release(); break;
            case 95: f.Press(Centre(refs.BuyButton!)); break;
            case 97: f.Release(); break;
        }
        // Frames 41 to 55 drag from 0.33 to 0.75 of the slider's width. The press at 0.3 matches
        // the slider's starting value.
        if (_frame > 40 && _frame < 56) f.MoveTo(At(refs.Volume!, 0.3f + (_frame - 40) * 0.03f));
        // Frames 63 to 73 drag leftward, from 0.70 to 0.20 of the list's width, before the release
        // at 74.
        if (_frame > 62 && _frame < 74) f.MoveTo(At(refs.Heroes!, 0.75f - (_frame - 62) * 0.05f));
    }

    static Vector2 Centre(Component c) => c.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Gives the point at fraction x of the widget's width, halfway down. The rectangle is read
    /// anew on each call, so the finger follows the current layout.
    /// </summary>
    static Vector2 At(Component c, float x)
    {
        var r = c.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width * x, r.Center.Y);
    }
}
