/*
 * Creates the canvas and its control panels in code, then hands back the manager and the camera's
 * drag surface. Build goes through the panels in turn: each starts as an inactive object with an
 * animator, gets its sticks, pedals and buttons from a widget method, and receives its control
 * component last. That component's references are then filled by searching the finished children,
 * so names such as "Buttons/GET OUT" tie the widget methods to the wiring. Pedals and buttons need
 * no such wiring: they feed input axes and virtual buttons themselves.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Cameras;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// Builds the HUD's on-screen controls under "UI/Canvas/Game/Controls": the character panel with its walking and
/// flying sub-panels, and the car, bike, moto, tank, copter and mech panels, each opened and closed by its animator.
/// </summary>
public static class ControlsHud
{
    /// <summary>
    /// Rim backs the stick base and the wheel, Knob the thumb and the hub; the knob's higher alpha,
    /// 0.55 against 0.22, makes the moving part stand out.
    /// </summary>
    static readonly Color Rim = new(1f, 1f, 1f, 0.22f);
    static readonly Color Knob = new(1f, 1f, 1f, 0.55f);
    internal static readonly Color Face = new(0.08f, 0.1f, 0.16f, 0.55f);
    static readonly Color Accent = new(1f, 0.62f, 0.18f, 0.85f);
    // The light ring keeps a dark face readable over a night street, the dark face keeps its label readable by day.
    static readonly Color Ring = new(1f, 1f, 1f, 0.7f);
    const float RingWidth = 4f;

    /// <summary>Builds "UI/Canvas/Game" with the controls and the camera's drag panel; returns the manager.</summary>
    public static ControlsPanelManager Build(out TouchInput dragPanel)
    {
        var ui = new GameObject("UI");
        var canvas = new GameObject("Canvas");
        canvas.Transform.SetParent(ui.Transform, false);
        var canvasComponent = canvas.AddComponent<Canvas>();
        var game = RectTransform.Create("Game", canvasComponent).Stretch();

        // The drag panel lies under everything else, so buttons and sticks take their touches first.
        var drag = RectTransform.Create("CameraDrag", game).Stretch();
        // The image is fully transparent: it gives touches a surface to land on without covering
        // the view.
        drag.GameObject.AddComponent<Image>().Color = Color.Clear;
        dragPanel = drag.GameObject.AddComponent<TouchInput>();
        dragPanel.targetPanel = drag;

        var controls = RectTransform.Create("Controls", game).Stretch();
        // The root stays off while panels are added and their references set, and goes on as the
        // last step before returning; new panels belong between the two calls.
        controls.GameObject.SetActive(false);
        var menu = controls.GameObject.AddComponent<MenuPanelManager>();

        var character = CharacterPanel(controls);
        Panel<CarControlPanel>(controls, "Car", ControlsType.Car, CarWidgets);
        Panel<BikeControlPanel>(controls, "Bike", ControlsType.Bike, TwoWheeler);
        Panel<BikeControlPanel>(controls, "Moto", ControlsType.Moto, TwoWheeler);
        // TwoWheeler has already made the column with GET OUT in slot 0, so this second Buttons
        // call adds FIRE to it as slot 1.
        Panel<TankControlPanel>(controls, "Tank", ControlsType.Tank, p => { TwoWheeler(p); Buttons(p, ("FIRE", "Fire")); });
        Panel<HelicopterControlPanel>(controls, "Copter", ControlsType.Copter, CopterWidgets);
        Panel<MechControlPanel>(controls, "Mech", ControlsType.Mech, MechWidgets);

        // The character panel is named twice, as the menu's first panel to open and as the
        // manager's active one; change both together or the two start out disagreeing.
        menu.FirstOpen = character.GetComponent<Animator>();
        var manager = controls.GameObject.AddComponent<ControlsPanelManager>();
        manager.activePanel = character.GetComponent<ControlPanel>();
        controls.GameObject.SetActive(true);
        return manager;
    }

    static GameObject CharacterPanel(RectTransform controls)
    {
        var panel = PanelObject(controls, "Character");
        var sub = panel.GameObject.AddComponent<SubPanelsController>();
        sub.ControlsType = ControlsType.Character;
        // Only the walking set starts active. FLY here and LAND in the flying set press the same
        // virtual button, "Fly", so one binding serves both directions.
        var walk = SubPanel(panel, "Walking", active: true, ("JUMP", "Jump"), ("RUN", "Sprint"), ("PUNCH", "Jab"), ("KICK", "Cross"), ("ROPE", "ShootRope"), ("FLY", "Fly"), ("SWING", "Swing"));
        var fly = SubPanel(panel, "Flying", active: false, ("LAND", "Fly"), ("BOOST", "Sprint"), ("ROPE", "ShootRope"), ("PUNCH", "Jab"));
        sub.ControlPanels = [walk, fly];
        return panel.GameObject;
    }

    /// <summary>
    /// Gives each sub-panel its own stick, pads and buttons, so the walking and flying sets share
    /// no widgets and can be switched as whole objects.
    /// </summary>
    static GameObject SubPanel(RectTransform parent, string name, bool active, params (string label, string button)[] buttons)
    {
        var rt = RectTransform.Create(name, parent).Stretch();
        rt.GameObject.SetActive(active);
        var panel = rt.GameObject.AddComponent<SubCharacterPanel>();
        panel.MoveJoystick = Stick(rt, "MoveJoystick", new Vector2(260, -260));
        panel.RotatePad = LookPad(rt);
        panel.AimJoystick = AimPad(rt);
        Buttons(rt, buttons);
        return rt.GameObject;
    }

    /// <summary>
    /// Shared start of the character and vehicle panels: a full-size object, left inactive, with
    /// the common open and close animations.
    /// </summary>
    static RectTransform PanelObject(RectTransform controls, string name)
    {
        var rt = RectTransform.Create(name, controls).Stretch();
        rt.GameObject.SetActive(false);
        var animator = rt.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PanelAnimations.Controller;
        // Unscaled time keeps the panel animations running when the game's time scale is slowed or
        // zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return rt;
    }

    /// <summary>
    /// Builds one vehicle panel: widgets first, then the component, then the references its type
    /// needs. A type without a case below gets only its ControlsType here.
    /// </summary>
    static T Panel<T>(RectTransform controls, string name, ControlsType kind, Action<RectTransform> widgets) where T : ControlPanel, new()
    {
        var rt = PanelObject(controls, name);
        // Must run before the switch, whose searches would otherwise find no children.
        widgets(rt);
        var panel = rt.GameObject.AddComponent<T>();
        panel.ControlsType = kind;
        switch (panel)
        {
            case BikeControlPanel bike:
                // The panel itself is still inactive here, so the searches have to include
                // inactive objects.
                bike.Joysticks = rt.GameObject.GetComponentsInChildren<Joystick>(includeInactive: true);
                bike.ButtonManager = rt.GameObject.GetComponentInChildren<ControlButtonManager>(includeInactive: true);
                // The last part of the path is the button's label, which is also its object name.
                // Rewording the label in the widget method without changing it here leaves this
                // reference null, with no error.
                bike.GetOutButton = rt.Transform.Find("Buttons/GET OUT")?.GameObject;
                bike.GetInAnimationLength = 1.5f;
                break;
            case HelicopterControlPanel copter:
                copter.MoveJoystick = rt.GameObject.GetComponentInChildren<Joystick>(includeInactive: true);
                copter.RotatePad = rt.GameObject.GetComponentInChildren<TouchPad>(includeInactive: true);
                // The aim pad's holder is switched off on its own as well, so this search needs
                // includeInactive even if the panel were active.
                copter.AimJoystick = rt.GameObject.GetComponentInChildren<JoyPad>(includeInactive: true);
                copter.GetOutButton = rt.Transform.Find("Buttons/GET OUT")?.GameObject;
                break;
            case MechControlPanel mech:
                mech.MoveJoystick = rt.GameObject.GetComponentInChildren<Joystick>(includeInactive: true);
                mech.RotatePad = rt.GameObject.GetComponentInChildren<TouchPad>(includeInactive: true);
                mech.AimJoystick = rt.GameObject.GetComponentInChildren<JoyPad>(includeInactive: true);
                mech.GetOutButton = rt.Transform.Find("Buttons/GET OUT")?.GameObject;
                mech.RotateLeft = rt.Transform.Find("Buttons/TURN L")?.GameObject;
                mech.RotateRight = rt.Transform.Find("Buttons/TURN R")?.GameObject;
                mech.GetInAnimationLength = 2f;
                break;
        }
        return panel;
    }

    static void CarWidgets(RectTransform p)
    {
        var wheelHolder = RectTransform.Create("WheelHolder", p).Place(new Vector2(0, 1), new Vector2(0.5f), new Vector2(300, -280), new Vector2(360, 360));
        var image = Circle(wheelHolder, "WheelImage", Rim, new Vector2(360, 360));
        // The hub is a child of the wheel image rather than of the holder, so it follows the image
        // when that turns.
        Circle(image, "Hub", Knob, new Vector2(90, 90));
        wheelHolder.GameObject.AddComponent<Wheel>().WheelImage = image.GameObject;
        // No car widget adds a ControlButtonManager, so these pedals write the "Vertical" input
        // axis directly.
        Pedal(p, "GAS", 1f, new Vector2(-340, -150));
        Pedal(p, "BRAKE", -1f, new Vector2(-540, -130));
        Buttons(p, ("GET OUT", "Action"));
    }

    static void TwoWheeler(RectTransform p)
    {
        // The stick only steers; forward and back come from the pedals.
        Stick(p, "SteerJoystick", new Vector2(260, -260), Joystick.AxisOption.OnlyHorizontal);
        // Has no image, so it shows nothing: it only carries the axis component that the pedals,
        // its siblings, look up when pressed.
        var pedals = RectTransform.Create("Throttle", p).Place(new Vector2(1, 1), new Vector2(0.5f), new Vector2(-260, -240), new Vector2(150, 150));
        pedals.GameObject.AddComponent<ControlButtonManager>().AxisName = "Vertical";
        Pedal(p, "GAS", 1f, new Vector2(-340, -150));
        Pedal(p, "BRAKE", -1f, new Vector2(-540, -130));
        Buttons(p, ("GET OUT", "Action"));
    }

    static void CopterWidgets(RectTransform p)
    {
        Stick(p, "MoveJoystick", new Vector2(260, -260));
        LookPad(p);
        AimPad(p);
        // Four buttons fill one column exactly; a fifth would begin a second.
        Buttons(p, ("UP", "Jump"), ("DOWN", "Crouch"), ("FIRE", "Fire"), ("GET OUT", "Action"));
    }

    static void MechWidgets(RectTransform p)
    {
        Stick(p, "MoveJoystick", new Vector2(260, -260));
        LookPad(p);
        AimPad(p);
        Buttons(p, ("FIRE", "Fire"), ("TURN L", "TurnLeft"), ("TURN R", "TurnRight"), ("GET OUT", "Action"));
    }

    /// <summary>
    /// Makes a stick centred on the given offset from the parent's (0, 1) corner. The caller adds
    /// any further wiring, such as storing it in a panel's field.
    /// </summary>
    internal static Joystick Stick(RectTransform parent, string name, Vector2 position, Joystick.AxisOption axes = Joystick.AxisOption.Both)
    {
        var holder = RectTransform.Create(name, parent).Place(new Vector2(0, 1), new Vector2(0.5f), position, new Vector2(300, 300));
        var stickBase = Circle(holder, "Base", Rim, new Vector2(240, 240));
        var thumb = Circle(holder, "Thumb", Knob, new Vector2(110, 110));
        // The thumb lies over the base, so it is left out of touch tests and does not take the
        // touch from what is beneath it.
        thumb.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var j = holder.GameObject.AddComponent<Joystick>();
        j.Base = stickBase.GameObject;
        j.Thumb = thumb.GameObject;
        j.axesToUse = axes;
        // Makes the whole 300-unit square touchable, 30 units beyond the 240-unit base on each
        // side.
        holder.GameObject.AddComponent<Image>().Color = Color.Clear;
        return j;
    }

    /// <summary>
    /// An invisible 700-unit square reaching inward from the middle of the right edge. Callers
    /// create it before their buttons, which therefore lie over it and keep their own touches.
    /// </summary>
    static TouchPad LookPad(RectTransform parent)
    {
        var rt = RectTransform.Create("LookPad", parent).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(700, 700));
        rt.GameObject.AddComponent<Image>().Color = Color.Clear;
        return rt.GameObject.AddComponent<TouchPad>();
    }

    static JoyPad AimPad(RectTransform parent)
    {
        var holder = RectTransform.Create("AimPad", parent).Place(new Vector2(1, 1), new Vector2(0.5f), new Vector2(-430, -520), new Vector2(150, 150));
        // Starts hidden, and nothing in this class switches it on; the panels receive a reference
        // to the pad.
        holder.GameObject.SetActive(false);
        var pad = holder.GameObject.AddComponent<JoyPad>();
        // Separate axis names keep aiming apart from the "Vertical" axis that the pedals write.
        pad.HorizontalAxisName = "Horizontal_R";
        pad.VerticalAxisName = "Vertical_R";
        return pad;
    }

    /// <summary>
    /// Places a pedal directly under the panel, not in the "Buttons" column, so it uses up no
    /// button slot and its parent is where WriteThrottle starts searching.
    /// </summary>
    static void Pedal(RectTransform parent, string label, float value, Vector2 position)
    {
        var rt = Round(parent, label, Face, new Vector2(170, 170), new Vector2(1, 1), position);
        Caption(rt, label, 30);
        var down = rt.GameObject.AddComponent<ButtonOnDown>();
        var up = rt.GameObject.AddComponent<ButtonOnUp>();
        // Pedals write the throttle axis while held.
        down.OnDownEvents.AddListener(() => WriteThrottle(rt, value));
        // Both pedals write one axis, so the latest event decides: pressing GAS gives 1, then
        // pressing BRAKE gives -1, and releasing either gives 0.
        up.OnUpEvents.AddListener(() => WriteThrottle(rt, 0f));
    }

    /// <summary>
    /// Looks the axis up at each press and release instead of at build time, so pedals and the
    /// throttle object may be created in any order. Without one, the value goes straight to the
    /// input axis.
    /// </summary>
    static void WriteThrottle(RectTransform pedal, float value)
    {
        var axis = pedal.Transform.Parent?.GameObject.GetComponentInChildren<ControlButtonManager>();
        if (axis != null) axis.SetAxis(value);
        else Engine.Input.SetAxis("Vertical", value);
    }

    /// <summary>A column of round buttons at the right edge that hold virtual buttons while pressed.</summary>
    static void Buttons(RectTransform parent, params (string label, string button)[] buttons)
    {
        // Reuses the panel's column if an earlier call made it, which lets a panel add buttons in
        // several calls.
        var column = parent.Transform.Find("Buttons")?.GameObject.GetComponent<RectTransform>()
            ?? RectTransform.Create("Buttons", parent).Stretch();
        // Counts every child as a taken slot, so only buttons should be placed in the column.
        int existing = column.Transform.ChildCount;
        for (int i = 0; i < buttons.Length; i++)
        {
            int slot = existing + i;
            // Four to a column, 180 units apart, then a new column further inward: slot 5 gives x
            // = -120 - 180 = -300 and y = -130 - 180 = -310. On panels with pedals, slot 4 at
            // (-300, -130) would overlap GAS at (-340, -150).
            var pos = new Vector2(-120 - (slot / 4) * 180, -130 - (slot % 4) * 180);
            var rt = Round(column, buttons[i].label, Face, new Vector2(150, 150), new Vector2(1, 1), pos);
            Caption(rt, buttons[i].label, 26);
            // The label is only the caption and object name; this second string is the virtual
            // button that gets pressed.
            rt.GameObject.AddComponent<ButtonHandler>().ButtonName = buttons[i].button;
        }
    }

    /// <summary>
    /// The position is the centre of the button, measured from the anchor; negative offsets from
    /// (1, 1) lead inward.
    /// </summary>
    internal static RectTransform Round(RectTransform parent, string name, Color colour, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent).Place(anchor, new Vector2(0.5f), position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Roundness = 1f;
        image.OutlineColor = Ring;
        image.OutlineWidth = RingWidth;
        return rt;
    }

    /// <summary>
    /// Unlike Round, has no outline and always sits at its parent's centre, so stacked circles of
    /// different sizes stay concentric.
    /// </summary>
    static RectTransform Circle(RectTransform parent, string name, Color colour, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Roundness = 1f;
        return rt;
    }

    /// <summary>
    /// Stretches the text over the whole parent, so it stays centred at any button size; the font
    /// size is fixed and long labels need a smaller one.
    /// </summary>
    internal static void Caption(RectTransform parent, string text, float size)
    {
        var rt = RectTransform.Create("Label", parent).Stretch();
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Bold = true;
        t.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        t.Color = Color.White;
    }

    /// <summary>Accent colour of a highlighted button, for panels that mark one.</summary>
    public static Color Highlight => Accent;
}
