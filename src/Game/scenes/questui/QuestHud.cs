/*
 * Builds the quest part of the city HUD in code and wires it to the managers that drive it.
 * Register gives the catalogue the templates by name, and Build later fetches them by the same
 * names, so registration has to come first. Build fills the hub's template fields, then makes the
 * dialog panel, the marks, the countdown, the quest list and the direction arrow. The dialog panel
 * comes before the marks because the mark manager is handed its window. Pieces that start hidden
 * are switched off here, and their managers or buttons get the references needed to show them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game.DialogSystem;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.UI;

namespace Game.Scenes.QuestUi;

/// <summary>
/// The quests' HUD and world pieces in the city: the hub's marker and quest-item templates, the target marks with
/// their kinds ("Kill", "Pickup", "Enter" and the quest arrow), the countdown over the top middle, the quest list
/// behind the "QUESTS" button with its arrow switch, the dialog panel among the control panels, and the 3D arrow
/// over the hero.
/// </summary>
public static class QuestHud
{
    /// <summary>
    /// Used both to register the template and to fetch it in Marks, so the two can't drift apart.
    /// </summary>
    public const string DynamicMarkName = "HudMark";
    /// <summary>
    /// Ties the entry in MarkKinds to the lookup in Marks, which uses the result without a null
    /// check: the list must keep an entry of this kind.
    /// </summary>
    public const string QuestArrowKind = "Qwest";
    /// <summary>
    /// Counts the "No active quests" line too, so six records leave five lines for quests. The
    /// panel's height grows with it, by 96 for each record.
    /// </summary>
    public const int RecordCount = 6;

    static readonly Color PanelBack = new(0.05f, 0.07f, 0.12f, 0.82f);
    static readonly Color LineBack = new(1f, 1f, 1f, 0.08f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);

    public static void Register(Catalogue.Builder catalogue)
    {
        QuestMarkerTemplates.Register(catalogue);
        MessageLogHud.Register(catalogue);
        // The template has no parent and is made by the delegate, so nothing is built at the time
        // of this call unless the catalogue runs it.
        catalogue.Template(DynamicMarkName, () => MarkView<UIMarkViewBase>(RectTransform.Create(DynamicMarkName, null), 56f).GameObject);
    }

    /// <summary>The kinds of HUD mark: icon, tint, size, lift over the target and the distance within which they hide.</summary>
    public static MarkListBase MarkKinds()
    {
        // Each call makes a new list and draws the icons again, so callers should keep the result,
        // as Marks does. The icons are white shapes, which lets the colour given here tint them.
        var list = new MarkListBase();
        list.Add(new MarkDetails { markType = "Kill", icon = QuestHudIcons.Kill(), color = new Color(1f, 0.25f, 0.2f, 1f), scale = Vector3.One, offset = new Vector2(0f, 2.3f), hideDistance = 3f });
        list.Add(new MarkDetails { markType = "Pickup", icon = QuestHudIcons.Pickup(), color = new Color(1f, 0.85f, 0.2f, 1f), scale = new Vector3(0.8f), offset = new Vector2(0f, 1.3f), hideDistance = 3f });
        list.Add(new MarkDetails { markType = "Enter", icon = QuestHudIcons.Enter(), color = new Color(0.35f, 1f, 0.45f, 1f), scale = Vector3.One, offset = new Vector2(0f, 2.6f), hideDistance = 3f });
        list.Add(new MarkDetails { markType = QuestArrowKind, icon = QuestHudIcons.QuestArrow(), color = Gold, scale = Vector3.One, offset = new Vector2(0f, 2f), hideDistance = 3f });
        return list;
    }

    /// <summary>Sets the hub's templates and builds the HUD pieces under <paramref name="game"/>.</summary>
    public static void Build(GameEventManager hub, RectTransform game, MenuPanelManager controls, Camera camera)
    {
        hub.QwestStartPrefab = Templates.Get(QuestMarkerTemplates.StartName).GetComponent<QwestStart>();
        hub.QwestPointPrefab = Templates.Get(QuestMarkerTemplates.PointName).GetComponent<QwestPoint>();
        hub.QwestVehiclePointPrefab = Templates.Get(QuestMarkerTemplates.VehiclePointName).GetComponent<QwestVehiclePoint>();
        var kinds = Enum.GetValues<QwestPickupType>();
        // The slot is the kind's position in Enum.GetValues, which sorts by value. It equals the
        // enum's number only while the values run 0, 1, 2 and on without gaps, so a gap would
        // shift the later slots for code that indexes by the number.
        hub.questPickUps = new QuestPickUp[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
            hub.questPickUps[i] = Templates.Get(QuestMarkerTemplates.PickUpName(kinds[i])).GetComponent<QuestPickUp>()!;

        // Has to be built before the marks, which take its panel as their dialog window.
        var dialog = DialogPanel(controls);
        Marks(game, camera, dialog.DialogPanel!);
        Countdown(game);
        QuestList(game);
        Arrow();
        new GameObject("QuestViewer").AddComponent<QuestViewer>();
    }

    /// <summary>
    /// Shared by the pooled marks and the quest arrow. With the anchor in the top left corner and
    /// the pivot in the middle, a mark's anchored position is its centre measured from that corner.
    /// Neither the canvas group nor the image takes raycasts, so a mark never swallows a tap meant
    /// for a control beneath it.
    /// </summary>
    static T MarkView<T>(RectTransform rt, float size) where T : UIMarkViewBase, new()
    {
        rt.Place(Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var view = rt.GameObject.AddComponent<T>();
        view.m_CanvasGroup = rt.GameObject.AddComponent<CanvasGroup>();
        view.m_CanvasGroup.BlocksRaycasts = false;
        view.m_Image = rt.GameObject.AddComponent<Image>();
        view.m_Image.RaycastTarget = false;
        return view;
    }

    static void Marks(RectTransform game, Camera camera, GameObject dialogWindow)
    {
        var layer = RectTransform.Create("Marks", game).Stretch();
        var kinds = MarkKinds();
        var arrow = MarkView<UIMarkView>(RectTransform.Create("QuestArrow", layer), 72f);
        // Taken from the same list that the manager gets below, so the arrow's icon, colour,
        // offset and hide distance come from one entry.
        var details = kinds.GetMarkByType(QuestArrowKind);
        arrow.SetIconSprite(details.icon);
        arrow.m_ColorA = details.color;
        arrow.m_ColorB = new Color(1f, 1f, 0.75f, 1f);
        // Rises from 0 to 1 at 0.6 s and is back at 0 at 1.2 s. The first and last keys are equal,
        // so the loop restarts without a jump: 1.8 s reads the same as 0.6 s.
        arrow.m_Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1f), new Keyframe(1.2f, 0f)) { PostWrapMode = WrapMode.Loop };
        // Anchored to the arrow's bottom edge and hung by its own top edge, so it sits 4 units
        // below the icon and moves with it.
        var label = RectTransform.Create("Distance", arrow).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(220f, 40f)).GameObject.AddComponent<Text>();
        label.FontSize = 30f;
        label.Bold = true;
        label.Alignment = TextAnchor.UpperCenter;
        label.Color = Color.White;
        arrow.m_DistanceLabel = label;
        arrow.GameObject.SetActive(false);

        var manager = layer.GameObject.AddComponent<UIMarkManager>();
        manager.m_Camera = camera;
        manager.m_MarksData = kinds;
        manager.m_MarkParent = layer.Transform;
        manager.m_DinamicMarkTemplate = Templates.Get(DynamicMarkName).GetComponent<UIMarkViewBase>();
        manager.m_DialogWindow = dialogWindow;
        // The flat offset becomes a world one with no depth: (0, 2) turns into (0, 2, 0), a lift
        // of 2 over the target.
        manager.m_StaticMark = new MarkContainer(arrow, null) { MinDistanceView = details.hideDistance, offset = new Vector3(details.offset, 0f) };
    }

    static void Countdown(RectTransform game)
    {
        var rt = RectTransform.Create("QwestTimer", game).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(360f, 90f));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 76f;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.92f, 0.6f, 1f);
        rt.GameObject.SetActive(false);
        // The manager lives on an object of its own, because the text's object was just switched
        // off and a component on it would not be updated.
        new GameObject("QwestTimerManager").AddComponent<QwestTimerManager>().TimerText = text;
    }

    static void QuestList(RectTransform game)
    {
        // Six records give a height of 140 + 6 * 96 = 716. The last line ends at 20 + 5 * 96 + 86
        // = 586 and the arrow switch at the bottom starts at 716 - 20 - 70 = 626, so they stay 40
        // apart.
        var panel = RectTransform.Create("QuestList", game).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 150f), new Vector2(760f, 140f + RecordCount * 96f));
        panel.GameObject.SetActive(false);
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = PanelBack;
        back.Roundness = 0.06f;
        var list = panel.GameObject.AddComponent<QwestPanelManager>();
        list.markSprite = QuestHudIcons.QuestArrow();
        list.defaultSprite = null;

        for (int i = 0; i < RecordCount; i++)
        {
            var line = RectTransform.Create("Record" + i, panel).Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(20f, 20f + i * 96f), new Vector2(720f, 86f));
            var image = line.GameObject.AddComponent<Image>();
            // Record 0 is the "No active quests" line: it has no background, no button and no
            // cancel cross. The others are quest lines with both buttons.
            image.Color = i == 0 ? Color.Clear : LineBack;
            var record = line.GameObject.AddComponent<QwestUIRecord>();
            // The right margin of 80 keeps the text clear of the cancel button, which takes 64
            // plus its inset of 10.
            var text = RectTransform.Create("Status", line).Stretch(70f, 6f, 80f, 6f).GameObject.AddComponent<Text>();
            text.FontSize = 26f;
            text.RichText = false;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = Color.White;
            if (i == 0)
            {
                text.Content = "No active quests";
                line.GameObject.SetActive(false);
            }
            else
            {
                // The listener is bound to this line's own record, since the variable is declared
                // inside the loop.
                line.GameObject.AddComponent<Button>().OnClick.AddListener(record.RecordClick);
                var cancel = RectTransform.Create("Cancel", line).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(64f, 64f));
                cancel.GameObject.AddComponent<Image>().Color = new Color(0.75f, 0.15f, 0.12f, 0.9f);
                cancel.GameObject.AddComponent<Button>().OnClick.AddListener(record.CancelQwest);
                Hud.ControlsHud.Caption(cancel, "X", 30f);
                line.GameObject.SetActive(false);
            }
            // Added in loop order, so the index in Records is the row on the panel and index 0 is
            // the placeholder.
            list.Records.Add(record);
        }

        var toggleRt = RectTransform.Create("ArrowToggle", panel).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(420f, 70f));
        var toggleBack = toggleRt.GameObject.AddComponent<Image>();
        toggleBack.Color = LineBack;
        var check = RectTransform.Create("Check", toggleRt).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f)).GameObject.AddComponent<Image>();
        check.Color = Gold;
        check.Roundness = 0.3f;
        var caption = RectTransform.Create("Caption", toggleRt).Stretch(76f, 0f, 0f, 0f).GameObject.AddComponent<Text>();
        caption.Content = "Quest arrow";
        caption.FontSize = 28f;
        caption.Alignment = TextAnchor.MiddleLeft;
        var toggle = toggleRt.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        // Shows the stored choice without raising the change event. The handler is attached only
        // afterwards, so building the HUD does not count as the player flipping the switch.
        toggle.SetIsOnWithoutNotify(QwestProfile.QwestArrow);
        var handler = toggleRt.GameObject.AddComponent<QwestArrowToggle>();
        toggle.OnValueChanged.AddListener(handler.Toggle);

        // A child of the game HUD and not of the list: inside the panel it would vanish with it
        // and could not open it again. Its top edge is set 20 below the star row, so it follows a
        // change of StarSize.
        var open = RectTransform.Create("QuestsButton", game).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 40f + Hud.WantedStarsHud.StarSize + 20f), new Vector2(200f, 64f));
        var openBack = open.GameObject.AddComponent<Image>();
        openBack.Color = Hud.ControlsHud.Face;
        openBack.Roundness = 0.4f;
        Hud.ControlsHud.Caption(open, "QUESTS", 28f);
        var listObject = panel.GameObject;
        // Flips the panel's own active flag, so the same button opens and closes the list.
        open.GameObject.AddComponent<Button>().OnClick.AddListener(() => listObject.SetActive(!listObject.ActiveSelf));
    }

    static DialogManager DialogPanel(MenuPanelManager controls)
    {
        var panel = RectTransform.Create("DialogPanel", controls).Stretch();
        panel.GameObject.SetActive(false);
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PanelAnimations.Controller;
        // The game stands still while a dialog is open; the panel's own animation must not.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;

        // Covers the whole panel and takes the taps for the button added at the end, so a tap
        // beside the box also continues the dialog. The box image lets raycasts through to it.
        var tap = panel.GameObject.AddComponent<Image>();
        tap.Color = new Color(0f, 0f, 0f, 0.25f);
        var box = RectTransform.Create("Box", panel).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1500f, 300f));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Color = PanelBack;
        boxImage.Roundness = 0.08f;
        boxImage.RaycastTarget = false;
        var actor = RectTransform.Create("Actor", box).Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(40f, 24f), new Vector2(900f, 54f)).GameObject.AddComponent<Text>();
        actor.FontSize = 40f;
        actor.Bold = true;
        actor.RichText = false;
        actor.Color = Gold;
        // The top margin of 90 leaves room for the actor's name, which ends at 24 + 54 = 78.
        var line = RectTransform.Create("Line", box).Stretch(40f, 90f, 40f, 30f).GameObject.AddComponent<Text>();
        line.FontSize = 36f;
        line.RichText = false;
        line.Color = Color.White;
        var hint = RectTransform.Create("Hint", box).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -16f), new Vector2(500f, 36f)).GameObject.AddComponent<Text>();
        hint.Content = "tap to continue";
        hint.FontSize = 24f;
        hint.Alignment = TextAnchor.LowerRight;
        hint.Color = new Color(1f, 1f, 1f, 0.5f);

        // Kept apart from the panel, which starts inactive, so the manager stays active while no
        // dialog is shown.
        var manager = new GameObject("DialogManager").AddComponent<DialogManager>();
        manager.DialogPanel = panel.GameObject;
        manager.MenuManager = controls;
        manager.DialogText = line;
        manager.ActorText = actor;
        panel.GameObject.AddComponent<Button>().OnClick.AddListener(manager.Continue);
        return manager;
    }

    static void Arrow()
    {
        var root = new GameObject("DirectionArrow");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var material = new Material("QuestArrow") { Color = Gold, EmissionColor = new Color(0.6f, 0.45f, 0.1f, 1f) };
        // Points along its forward axis: a shaft and a wide flat head.
        QuestMarkerTemplates.Part(model.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, -0.15f), new Vector3(0.16f, 0.08f, 0.5f), material);
        // A square turned by 45 degrees, so one corner leads. Its half diagonal is about 0.23,
        // which puts the tip near z = 0.41 and the widest part at 0.45 across, against 0.16 for
        // the shaft. The shaft ends at z = 0.10, inside the head, so no gap shows.
        var head = QuestMarkerTemplates.Part(model.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0.18f), new Vector3(0.32f, 0.08f, 0.32f), material);
        head.Transform.LocalRotation = Quaternions.Euler(0f, 45f, 0f);
        var arrow = root.AddComponent<DirectionArrow>();
        arrow.Shift = new Vector3(0f, 1.1f, 0f);
        // The component sits on the root and the shapes on this child, so hiding the model leaves
        // the component running.
        arrow.Model = model;
    }

}
