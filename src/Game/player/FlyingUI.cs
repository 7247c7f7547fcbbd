using Engine;
using Engine.Animation;
using Game.Cameras;
using Game.Character.CharacterController;

namespace Game.Character;

/// <summary>
/// The HUD of the physics flight: reads the flight stick and the flight buttons into the hero's
/// <see cref="FlyingControl"/> and swaps the walking and flying controls when the hero takes off or lands.
/// </summary>
public class FlyingUI : Behaviour
{
    const float InputSmoothRate = 3f;

    static readonly int IsFlyingHash = Animator.StringToHash("IsFlying");
    static readonly int ForwardHash = Animator.StringToHash("Forward");
    static readonly int StrafeDirHash = Animator.StringToHash("StrafeDir");
    static readonly int InstantSnapMoveHash = Animator.StringToHash("InstantSnapMove");

    static readonly Game.GlobalComponent.InstanceSlot<FlyingUI> _instance = new();

    /// <summary>The scene's flight HUD, else the first one found.</summary>
    public static FlyingUI? Instance => _instance.ValueOrFound();

    /// <summary>The current hero's flight.</summary>
    [NonSerialized] public FlyingControl? Target;
    public Joystick? joystick;
    public GameObject?[] GroundItems = [];
    public GameObject?[] FlyItems = [];
    [NonSerialized] public float verticalInputSmooth, horizontalInputSmooth;
    /// <summary>Kept for the scene; nothing sets them.</summary>
    public bool rotateX, rotateY;
    public int controlType;

    /// <summary>Takes off into physics flight (true) or lands back on foot (false).</summary>
    public void SwitchToFlyMode(bool mode)
    {
        if (Target == null) return;
        SwitchHero(Target, mode);
        SetFlyItems(mode);
    }

    /// <summary>Hands the hero's body to its flight or back to its motor and its own step.</summary>
    public static void SwitchHero(FlyingControl hero, bool mode)
    {
        var motor = hero.GetComponent<AnimationController>();
        if (motor != null)
        {
            if (motor.shadowEffect != null) motor.shadowEffect.SetActive(false);
            if (motor.MainAnimator != null && motor.MainAnimator.IsInitialized) motor.MainAnimator.SetBool(InstantSnapMoveHash, false);
            motor.Enabled = !mode;
        }
        var player = hero.GetComponent<Player>();
        if (player != null) player.Enabled = !mode;
        hero.Enabled = mode;
    }

    /// <summary>Switches <paramref name="hero"/>'s flight through the flight HUD that follows it, or directly without one.</summary>
    public static void SwitchToFlyMode(FlyingControl hero, bool mode)
    {
        var ui = PlayerManager.Instance?.flyingUI ?? Instance;
        if (ui != null && ui.Target == hero) ui.SwitchToFlyMode(mode);
        else SwitchHero(hero, mode);
    }

    /// <summary>The flight items when <paramref name="status"/>, else the ground items.</summary>
    public void SetFlyItems(bool status)
    {
        Show(FlyItems, status);
        Show(GroundItems, !status);
    }

    static void Show(GameObject?[] items, bool on)
    {
        foreach (var o in items)
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>A flight button was pressed; the button is known by its object's name.</summary>
    public void GetInput(GameObject button) => Press(button.Name, true);

    /// <summary>A flight button was released.</summary>
    public void ResetInput(GameObject button) => Press(button.Name, false);

    void Press(string name, bool down)
    {
        var t = Target;
        if (t == null) return;
        switch (name)
        {
            case "Forward": t.yawX = t.pitchZ = down ? 1f : 0f; break;
            case "Reverse": t.yawX = t.pitchZ = down ? -1f : 0f; break;
            case "Left":
                t.yawZ = down ? 1f : 0f;
                t.pitchX = down ? -1f : 0f;
                break;
            case "Right":
                t.yawZ = down ? -1f : 0f;
                t.pitchX = down ? 1f : 0f;
                break;
            case "Up": t.pitchY = down ? 1f : 0f; break;
            case "Down": t.pitchY = down ? -1f : 0f; break;
        }
    }

    /// <summary>Zeroes every flight input.</summary>
    public void ControlOff()
    {
        var t = Target;
        if (t == null) return;
        t.yawX = t.yawZ = t.pitchX = t.pitchY = t.pitchZ = 0f;
    }

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnDisable() => ControlOff();

    protected override void Update()
    {
        var t = Target;
        if (t == null || !t.IsAlive() || !t.Enabled) return;
        // The stick's named axes, which the desktop's keys write too.
        float v = Engine.Input.GetAxis(joystick?.verticalAxisName ?? "Vertical");
        float h = Engine.Input.GetAxis(joystick?.horizontalAxisName ?? "Horizontal");
        t.yawX = t.pitchZ = v;
        t.yawZ = -h;
        t.pitchX = h;
        float k = Mathf.Clamp01(InputSmoothRate * Time.DeltaTime);
        verticalInputSmooth += (v - verticalInputSmooth) * k;
        horizontalInputSmooth += (h - horizontalInputSmooth) * k;
        var a = t.GetComponent<Animator>();
        if (a == null || !a.IsInitialized) return;
        a.SetBool(IsFlyingHash, true);
        a.SetFloat(ForwardHash, verticalInputSmooth);
        a.SetFloat(StrafeDirHash, horizontalInputSmooth);
    }
}
