using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Cameras;

/// <summary>The hero's input channels: the index of each record in the input table.</summary>
public enum InputType
{
    Pan = 0, Zoom = 1, Rotate = 2, Move = 3, Reset = 4, Aim = 5, Fire = 6, Crouch = 7, Walk = 8, Sprint = 9,
    Jump = 10, Die = 11, WaypointPos = 12, ShootRope = 13, Swing = 14, InstantSnap = 15, Dodge = 16, SpecialJump = 17,
    MeleeArm = 18, MeleeFoot = 19, Fly = 20, Action = 21, InputLast = 22, Laser = 23, Flame = 24, Webthrow = 25,
    Ballonthrow = 26, Bubblethrow = 27, JumpFly = 28,
}

/// <summary>Records switched on and off together.</summary>
public enum InputGroup { CameraMove = 0, Character = 1, All = 2, None = 3 }

public enum InputPreset { ThirdPerson = 0, RTS = 1, RPG = 2, Orbit = 3, FPS = 4, Custom = 5 }

/// <summary>
/// One record of the input table: valid only in a frame in which the preset wrote it. The value is kept unboxed
/// (a 2D vector for Rotate and Move, a flag for buttons) so the per-frame refresh allocates nothing.
/// </summary>
public sealed class Input
{
    enum Kind : byte { None, Vector, Flag }

    Kind _kind;
    Vector2 _vector;
    bool _flag;

    public Input(InputType type) { Type = type; }

    public bool Valid;
    public bool Enabled;
    public InputType Type { get; }

    /// <summary>The stored value, boxed (a Vector2 or a bool), or null before the first write.</summary>
    public object? Value => _kind switch
    {
        Kind.Vector => _vector,
        Kind.Flag => _flag,
        _ => null,
    };

    internal void Store<T>(T value)
    {
        if (typeof(T) == typeof(Vector2)) { _vector = Unsafe.As<T, Vector2>(ref value); _kind = Kind.Vector; }
        else if (typeof(T) == typeof(bool)) { _flag = Unsafe.As<T, bool>(ref value); _kind = Kind.Flag; }
        else throw new ArgumentException($"An input value is a Vector2 or a bool, not {typeof(T).Name}");
    }

    internal bool TryRead<T>(out T value)
    {
        if (typeof(T) == typeof(Vector2) && _kind == Kind.Vector) { value = Unsafe.As<Vector2, T>(ref _vector); return true; }
        if (typeof(T) == typeof(bool) && _kind == Kind.Flag) { value = Unsafe.As<bool, T>(ref _flag); return true; }
        if (typeof(T) == typeof(object) && _kind != Kind.None) { value = (T)Value!; return true; }
        value = default!;
        return false;
    }
}

/// <summary>Weighted moving average of 2D samples: the newest counts 1, each older one <c>weightCoef</c> times less.</summary>
public sealed class InputFilter
{
    public Vector2 value;
    public readonly Vector2[] samples;
    public readonly float weightCoef;
    public readonly int numSamples;

    public InputFilter(int numSamples, float weightCoef)
    {
        if (numSamples < 2) throw new ArgumentOutOfRangeException(nameof(numSamples), "A filter needs at least 2 samples");
        this.numSamples = numSamples;
        this.weightCoef = weightCoef;
        samples = new Vector2[numSamples];
    }

    public void AddSample(float x, float y)
    {
        for (int i = numSamples - 1; i > 0; i--) samples[i] = samples[i - 1];
        samples[0] = new Vector2(x, y);
        // The last slot keeps a value but is not summed.
        Vector2 sum = Vector2.Zero;
        float weights = 0f, w = 1f;
        for (int i = 0; i < numSamples - 1; i++)
        {
            sum += samples[i] * w;
            weights += w;
            w *= weightCoef;
        }
        value = sum / weights;
    }

    public Vector2 GetValue() => value;
}

/// <summary>The same filter on 3D positions.</summary>
public sealed class PositionFilter
{
    public Vector3 value;
    public readonly Vector3[] samples;
    public readonly float weightCoef;
    public readonly int numSamples;

    public PositionFilter(int numSamples, float weightCoef)
    {
        if (numSamples < 2) throw new ArgumentOutOfRangeException(nameof(numSamples), "A filter needs at least 2 samples");
        this.numSamples = numSamples;
        this.weightCoef = weightCoef;
        samples = new Vector3[numSamples];
    }

    public void AddSample(Vector3 p)
    {
        for (int i = numSamples - 1; i > 0; i--) samples[i] = samples[i - 1];
        samples[0] = p;
        Vector3 sum = Vector3.Zero;
        float weights = 0f, w = 1f;
        for (int i = 0; i < numSamples - 1; i++)
        {
            sum += samples[i] * w;
            weights += w;
            w *= weightCoef;
        }
        value = sum / weights;
    }

    /// <summary>Fills every slot with <paramref name="p"/>, so the value is <paramref name="p"/> at once.</summary>
    public void Reset(Vector3 p)
    {
        Array.Fill(samples, p);
        AddSample(p);
    }

    public Vector3 GetValue() => value;
}

/// <summary>Reads of the virtual axes and buttons by name (the panel side of the class lives with the control panels).</summary>
public static partial class Controls
{
    public static float GetAxis(string name) => Engine.Input.GetAxis(name);
    public static bool GetButton(string name) => Engine.Input.GetButton(name);
    public static bool GetButtonDown(string name) => Engine.Input.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Engine.Input.GetButtonUp(name);
}

/// <summary>Set while the camera framework keeps the mouse cursor locked (a desktop feature).</summary>
public static class CursorLocking
{
    public static bool IsLocked;
}

/// <summary>The camera framework's input wrapper: only its "mobile" flag is used.</summary>
public static class InputWrapper
{
    public static bool Mobile;
}

/// <summary>The camera framework's touch layout host; the live game switches it on when a scene carries one.</summary>
public sealed class MobileControls : Behaviour
{
}

/// <summary>Base of the input presets that sit beside the <see cref="InputManager"/> and fill its table.</summary>
public abstract class GameInput : Behaviour
{
    public InputFilter mouseFilter = null!;
    public InputFilter padFilter = null!;
    public float doubleClickTimeout = InputManager.DoubleClickTimeout;
    public bool ResetInputArray;

    public abstract InputPreset PresetType { get; }

    protected override void Awake()
    {
        mouseFilter = new InputFilter(10, 0.5f);
        padFilter = new InputFilter(10, 0.6f);
        ResetInputArray = true;
    }

    public abstract void UpdateInput(Input[] inputs);

    /// <summary>Stores a value and marks it valid, unless the record is disabled.</summary>
    public static void SetInput<T>(Input[] inputs, InputType type, T value)
    {
        var record = inputs[(int)type];
        if (!record.Enabled) return;
        record.Store(value);
        record.Valid = true;
    }
}

/// <summary>The live preset: the virtual registry of the on-screen widgets and key bindings into the table.</summary>
public sealed class ThirdPersonInput : GameInput
{
    public const string ResetName = "Reset";
    public const string HorizontalRName = "Horizontal_R";
    public const string VerticalRName = "Vertical_R";
    public const string MouseXName = "Mouse X";
    public const string MouseYName = "Mouse Y";
    public const string HorizontalName = "Horizontal";
    public const string VerticalName = "Vertical";
    public const string AimName = "Aim";
    public const string FireName = "Fire";
    public const string CrouchName = "Crouch";
    public const string WalkName = "Walk";
    public const string JumpName = "Jump";
    public const string SprintName = "Sprint";
    public const string JabName = "Jab";
    public const string CrossName = "Cross";
    public const string ShootRopeName = "ShootRope";
    public const string FlyName = "Fly";
    public const string ActionName = "Action";

    public override InputPreset PresetType => InputPreset.ThirdPerson;

    public override void UpdateInput(Input[] inputs)
    {
        var rotate = new Vector2(Controls.GetAxis(HorizontalRName), Controls.GetAxis(VerticalRName));
        SetInput(inputs, InputType.Rotate, rotate);
        if (rotate.LengthSquared() < float.Epsilon && CursorLocking.IsLocked)
            SetInput(inputs, InputType.Rotate, new Vector2(Controls.GetAxis(MouseXName), Controls.GetAxis(MouseYName)));

        SetInput(inputs, InputType.Reset, Controls.GetButton(ResetName));

        padFilter.AddSample(Controls.GetAxis(HorizontalName), Controls.GetAxis(VerticalName));
        SetInput(inputs, InputType.Move, padFilter.value);

        SetInput(inputs, InputType.Aim, Controls.GetButton(AimName));
        SetInput(inputs, InputType.Fire, Controls.GetButton(FireName));
        SetInput(inputs, InputType.Crouch, Controls.GetButton(CrouchName));
        SetInput(inputs, InputType.Walk, Controls.GetButton(WalkName));
        SetInput(inputs, InputType.Jump, Controls.GetButton(JumpName));
        SetInput(inputs, InputType.Sprint, Controls.GetButton(SprintName));

        SetInput(inputs, InputType.MeleeArm, Controls.GetButton(JabName));
        SetInput(inputs, InputType.MeleeFoot, Controls.GetButton(CrossName));

        SetInput(inputs, InputType.ShootRope, Controls.GetButton(ShootRopeName));
        SetInput(inputs, InputType.Swing, Controls.GetButton("Swing"));
        SetInput(inputs, InputType.InstantSnap, Controls.GetButton("InstantSnap"));
        SetInput(inputs, InputType.Dodge, Controls.GetButton("Dodge"));
        SetInput(inputs, InputType.Fly, Controls.GetButton(FlyName));
        SetInput(inputs, InputType.Action, Controls.GetButton(ActionName));

        SetInput(inputs, InputType.Laser, Controls.GetButton("Laser"));
        SetInput(inputs, InputType.Flame, Controls.GetButton("Flame"));
        SetInput(inputs, InputType.Webthrow, Controls.GetButton("Webthrow"));
        SetInput(inputs, InputType.Ballonthrow, Controls.GetButton("Ballonthrow"));
        SetInput(inputs, InputType.Bubblethrow, Controls.GetButton("Bubblethrow"));
        SetInput(inputs, InputType.JumpFly, Controls.GetButton("JumpFly"));
    }
}

/// <summary>
/// The per-frame input table: 29 records, one per <see cref="InputType"/>, refreshed once a frame by the player
/// camera through the active preset and read by the hero and the camera framework.
/// </summary>
public sealed class InputManager : Behaviour
{
    public static float DoubleClickTimeout = 0.25f;

    static InputManager? instance;

    public InputPreset InputPreset = InputPreset.ThirdPerson;
    public bool FilterInput = true;
    public bool MobileInput;
    public bool IsValid;

    [NonSerialized] Input[] inputs = [];
    [NonSerialized] GameInput[] GameInputs = [];
    [NonSerialized] GameInput? currInput;
    [NonSerialized] bool _warnedNoPreset;

    public const int InputCount = 29;

    /// <summary>The manager in use; made under the camera root with a third-person preset when there is none.</summary>
    public static InputManager Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            var root = CameraInstance.GetCameraRoot();
            var found = root.GetComponentInChildren<InputManager>();
            if (found != null) return instance = found;
            var holder = new GameObject("CameraInput", active: false);
            holder.Transform.SetParent(root.Transform, false);
            // The preset goes first so the manager finds it when it wakes.
            holder.AddComponent<ThirdPersonInput>();
            instance = holder.AddComponent<InputManager>();
            holder.SetActive(true);
            return instance;
        }
    }

    protected override void Awake()
    {
        instance = this;
        inputs = new Input[InputCount];
        for (int i = 0; i < InputCount; i++) inputs[i] = new Input((InputType)i);
        GameInputs = GetComponents<GameInput>();
        SetInputPreset(InputPreset);
        EnableInputGroup(InputGroup.All, true);
    }

    protected override void Start()
    {
        MobileInput = true;
        var mobile = FindObjectOfType<MobileControls>(includeInactive: true);
        if (mobile != null)
        {
            mobile.GameObject.SetActive(true);
            mobile.Enabled = true;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Refreshes the table; the player camera calls it once per frame before reading anything.</summary>
    public void GameUpdate()
    {
        InputWrapper.Mobile = MobileInput;
        IsValid = true;
        if (currInput == null)
        {
            if (!_warnedNoPreset) Log.Error("Input", $"InputManager has no preset for {InputPreset}");
            _warnedNoPreset = true;
            return;
        }
        if (currInput.ResetInputArray) ResetInputArray();
        if (currInput.PresetType != InputPreset) SetInputPreset(InputPreset);
        currInput.UpdateInput(inputs);
    }

    public Input GetInput(InputType type) => inputs[(int)type];

    /// <summary>The record's value when it is valid this frame, else <paramref name="defaultValue"/>.</summary>
    public T GetInput<T>(InputType type, T defaultValue)
    {
        var record = inputs[(int)type];
        return record.Valid && record.TryRead(out T value) ? value : defaultValue;
    }

    public void SetInputPreset(InputPreset preset)
    {
        foreach (var game in GameInputs)
        {
            if (game.PresetType != preset) continue;
            currInput = game;
            InputPreset = preset;
            return;
        }
    }

    public void EnableInputGroup(InputGroup group, bool enabled)
    {
        (int from, int to) = group switch
        {
            InputGroup.CameraMove => (0, 5),
            InputGroup.Character => (6, 22),
            InputGroup.All => (0, InputCount - 1),
            _ => (0, -1),
        };
        for (int i = from; i <= to; i++) inputs[i].Enabled = enabled;
    }

    public void ResetInputArray()
    {
        foreach (var record in inputs) record.Valid = false;
    }

    public Input[] GetInputArray() => inputs;

    public GameInput? GetInputPresetCurrent() => currInput;
}
