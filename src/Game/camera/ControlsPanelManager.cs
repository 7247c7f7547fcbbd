using Engine;
using Engine.Animation;
using Engine.UI;
using Game.UI;
using Game.Vehicle;

namespace Game.Cameras;

/// <summary>The on-screen control set in use.</summary>
public enum ControlsType
{
    None = 0, Any = 1, Character = 2, OnFoot = 3, OnFly = 4, Car = 5, Tank = 6, Moto = 7, Bike = 8, Boat = 9, Copter = 10,
    Plane = 11, Mech = 12,
}

/// <summary>The panel side of the controls: which on-screen control set is open.</summary>
public static partial class Controls
{
    public static void SetControlsByVehicle(VehicleType vehicleType)
    {
        ControlsType kind = vehicleType switch
        {
            VehicleType.Car => ControlsType.Car,
            VehicleType.Motorbike => ControlsType.Moto,
            VehicleType.Bicycle => ControlsType.Bike,
            VehicleType.Tank => ControlsType.Tank,
            VehicleType.Copter => ControlsType.Copter,
            VehicleType.Mech => ControlsType.Mech,
            _ => ControlsType.None,
        };
        if (kind != ControlsType.None) SetControlsByType(kind);
    }

    public static void SetControlsByType(ControlsType controlsType) => ControlsPanelManager.Instance.SwitchPanel(controlsType);

    public static void SetControlsSubPanel(ControlsType controlsType, int index) => ControlsPanelManager.Instance.SwitchSubPanel(controlsType, index);
}

/// <summary>Base of the control panels: one per control mode, opened and closed by its animator.</summary>
public class ControlPanel : Behaviour
{
    public ControlsType ControlsType;

    [NonSerialized] Animator? _panelAnimator;

    public Animator? panelAnimator => _panelAnimator ??= GetComponent<Animator>();

    public ControlsType GetPanelType() => ControlsType;

    public virtual void OnOpen() { }
    public virtual void OnClose() { }

    protected static void SetOn(Behaviour? widget, bool on)
    {
        if (widget == null) return;
        widget.GameObject.SetActive(on);
        widget.Enabled = on;
    }

    /// <summary>Opening a panel that walks and looks: the aim pad waits for the aim button, look pad and move stick on.</summary>
    protected static void OpenLookAndMove(JoyPad? aim, TouchPad? look, Joystick? move)
    {
        SetOn(aim, false);
        SetOn(look, true);
        SetOn(move, true);
    }

    protected static void CloseLookAndMove(JoyPad? aim, TouchPad? look, Joystick? move)
    {
        SetOn(aim, false);
        SetOn(look, false);
        SetOn(move, false);
    }

    /// <summary>Shows the get-out button once the get-in animation has played (called by name).</summary>
    protected void ShowGetOutButtonLater(GameObject? button, float delay)
    {
        if (button == null) return;
        button.SetActive(false);
        Invoke(nameof(DefferedGetOutButtonActivate), delay);
    }

    protected virtual GameObject? GetOutButtonObject => null;

    public void DefferedGetOutButtonActivate() => GetOutButtonObject?.SetActive(true);
}

/// <summary>The on-foot panel: the move stick and the look pad; the aim pad waits for the aim button.</summary>
public class CharacterControlPanel : ControlPanel
{
    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;

    public override void OnOpen()
    {
        OpenLookAndMove(AimJoystick, RotatePad, MoveJoystick);
    }

    public override void OnClose()
    {
        CloseLookAndMove(AimJoystick, RotatePad, MoveJoystick);
    }
}

public sealed class CharacterFlyControlPanel : CharacterControlPanel { }

/// <summary>A panel inside a <see cref="SubPanelsController"/>; the manager does not register it.</summary>
public class SubPanel : ControlPanel { }

public sealed class SubCharacterPanel : SubPanel
{
    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;

    public override void OnOpen()
    {
        OpenLookAndMove(AimJoystick, RotatePad, MoveJoystick);
    }

    public override void OnClose()
    {
        CloseLookAndMove(AimJoystick, RotatePad, MoveJoystick);
    }
}

/// <summary>The car panel: every stick and pad among its children.</summary>
public sealed class CarControlPanel : ControlPanel
{
    public override void OnOpen() => Switch(true);
    public override void OnClose() => Switch(false);

    void Switch(bool on)
    {
        foreach (var j in GetComponentsInChildren<Joystick>(includeInactive: true)) SetOn(j, on);
        foreach (var p in GetComponentsInChildren<JoyPad>(includeInactive: true)) SetOn(p, on);
        foreach (var w in GetComponentsInChildren<Wheel>(includeInactive: true)) SetOn(w, on);
    }
}

public class BikeControlPanel : ControlPanel
{
    public Joystick[] Joysticks = [];
    public ControlButtonManager? ButtonManager;
    public GameObject? GetOutButton;
    public float GetInAnimationLength;

    protected override GameObject? GetOutButtonObject => GetOutButton;

    public override void OnOpen()
    {
        foreach (var j in Joysticks) SetOn(j, true);
        SetOn(ButtonManager, true);
        ShowGetOutButtonLater(GetOutButton, GetInAnimationLength);
    }

    public override void OnClose()
    {
        foreach (var j in Joysticks) SetOn(j, false);
        SetOn(ButtonManager, false);
        GetOutButton?.SetActive(false);
    }
}

public sealed class TankControlPanel : BikeControlPanel
{
    static TankControlPanel? instance;

    public Image? ReloadIndicator;

    public static TankControlPanel Instance => instance.IsAlive() ? instance! : throw new InvalidOperationException("TankControlPanel is not initialized");

    protected override void Awake() => instance = this;
}

public sealed class MechControlPanel : ControlPanel
{
    static MechControlPanel? instance;

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;
    public GameObject? GetOutButton;
    public GameObject? RotateRight;
    public GameObject? RotateLeft;
    public bool isBigFoot;
    public float GetInAnimationLength;

    public static MechControlPanel Instance => instance.IsAlive() ? instance! : throw new InvalidOperationException("MechControlPanel is not initialized");

    protected override GameObject? GetOutButtonObject => GetOutButton;

    protected override void Awake() => instance = this;

    public override void OnOpen()
    {
        OpenLookAndMove(AimJoystick, RotatePad, MoveJoystick);
        ShowGetOutButtonLater(GetOutButton, GetInAnimationLength);
    }

    public override void OnClose()
    {
        CloseLookAndMove(AimJoystick, RotatePad, MoveJoystick);
        GetOutButton?.SetActive(false);
        RotateLeft?.SetActive(false);
        RotateRight?.SetActive(false);
    }

    public void EnableToSideRotationButtons()
    {
        RotateLeft?.SetActive(true);
        RotateRight?.SetActive(true);
    }
}

public sealed class HelicopterControlPanel : ControlPanel
{
    static HelicopterControlPanel? instance;

    public const float GetInAnimationLength = 5f;

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;
    public GameObject? GetOutButton;

    public static HelicopterControlPanel? Instance => instance.IsAlive() ? instance : null;

    protected override GameObject? GetOutButtonObject => GetOutButton;

    protected override void Awake() => instance = this;

    public override void OnOpen()
    {
        OpenLookAndMove(AimJoystick, RotatePad, MoveJoystick);
        ShowGetOutButtonLater(GetOutButton, GetInAnimationLength);
    }

    public override void OnClose()
    {
        CloseLookAndMove(AimJoystick, RotatePad, MoveJoystick);
        GetOutButton?.SetActive(false);
    }
}

/// <summary>The character panel: walking (0) and flying (1) sub-panels, one shown at a time.</summary>
public sealed class SubPanelsController : ControlPanel
{
    public GameObject[] ControlPanels = [];
    public int IndexForFirstPanel;
    public int currentPanelIndex;

    public void OnOpen(int index)
    {
        if (index == currentPanelIndex || index >= ControlPanels.Length || index < 0) return;
        var current = ControlPanels[currentPanelIndex];
        current.SetActive(false);
        current.GetComponent<ControlPanel>()?.OnClose();
        var next = ControlPanels[index];
        next.SetActive(true);
        next.GetComponent<ControlPanel>()?.OnOpen();
        currentPanelIndex = index;
    }
}

/// <summary>Holds the control panels under "UI/Canvas/Game/Controls" and opens one at a time.</summary>
public sealed class ControlsPanelManager : Behaviour
{
    public const string Path = "UI/Canvas/Game/Controls";

    static ControlsPanelManager? instance;

    public ControlPanel? activePanel;
    [NonSerialized] readonly Dictionary<ControlsType, ControlPanel> panels = new();
    [NonSerialized] MenuPanelManager? _panelManager;

    MenuPanelManager? panelManager => _panelManager ??= GetComponent<MenuPanelManager>();

    public static ControlsPanelManager Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            instance = GameObject.Find(Path)?.GetComponent<ControlsPanelManager>()
                ?? throw new InvalidOperationException("ControlsPanelManager is not initialized");
            return instance;
        }
    }

    protected override void Awake()
    {
        instance = this;
        BuildDictionary();
        if (activePanel != null && panelManager != null)
        {
            activePanel = FindFirstPanel(panelManager);
            activePanel?.OnOpen();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void BuildDictionary()
    {
        panels.Clear();
        foreach (var p in GetComponentsInChildren<ControlPanel>(includeInactive: true))
        {
            if (p is SubPanel) continue;
            // Two panels of one kind are a set-up error.
            panels.Add(p.ControlsType, p);
        }
    }

    static ControlPanel? FindFirstPanel(MenuPanelManager m)
    {
        while (true)
        {
            if (m.FirstOpen == null) return null;
            var panel = m.FirstOpen.GetComponent<ControlPanel>();
            if (panel != null) return panel;
            m = m.FirstOpen.GetComponent<MenuPanelManager>() ?? throw new InvalidOperationException("Can't find ControlPanel component or MenuPanelManager");
        }
    }

    public void SwitchPanel(ControlsType controlsType)
    {
        var p = panels[controlsType];
        if (!p.IsAlive() || p == activePanel) return;
        activePanel?.OnClose();
        if (p.panelAnimator != null) panelManager?.OpenPanel(p.panelAnimator);
        else
        {
            activePanel?.GameObject.SetActive(false);
            p.GameObject.SetActive(true);
        }
        p.OnOpen();
        activePanel = p;
    }

    public void SwitchSubPanel(ControlsType controlsType, int subPanelIndex)
    {
        SwitchPanel(controlsType);
        if (activePanel is SubPanelsController sub) sub.OnOpen(subPanelIndex);
    }

    public Transform GetControlPanel(ControlsType controlsType)
    {
        BuildDictionary();
        return panels[controlsType].Transform;
    }
}

/// <summary>Maps the back key (Escape) to the most recently enabled back button.</summary>
public sealed class BackButton : Behaviour
{
    public static bool BackButtonsActive = true;
    static readonly List<Button> s_Buttons = new();

    [NonSerialized] Button? _button;

    Button? button => _button ??= GetComponent<Button>();

    public static void ChangeBackButtonsStatus(bool active) => BackButtonsActive = active;

    protected override void OnEnable()
    {
        if (button != null && !s_Buttons.Contains(button)) s_Buttons.Add(button);
    }

    protected override void OnDisable()
    {
        if (button != null) s_Buttons.Remove(button);
    }

    protected override void Update()
    {
        if (!BackButtonsActive || button == null) return;
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        if (s_Buttons.Count == 0 || s_Buttons[^1] != button) return;
        button.OnClick.Invoke();
    }
}
