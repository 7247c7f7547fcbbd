using Engine;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>
/// The per-frame input table: 29 records, one per <see cref="InputType"/>, refreshed once a frame by the player
/// camera through the active preset and read by the hero and the camera framework.
/// </summary>
public sealed class InputManager : Behaviour
{
    public const float DoubleClickTimeout = 0.25f;

    static readonly InstanceSlot<InputManager> instance = new();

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
            if (instance.Value is { } live) return live;
            var root = CameraInstance.GetCameraRoot();
            var found = root.GetComponentInChildren<InputManager>();
            if (found != null)
            {
                instance.Set(found);
                return found;
            }
            var holder = new GameObject("CameraInput", active: false);
            holder.Transform.SetParent(root.Transform, false);
            // The preset goes first so the manager finds it when it wakes.
            holder.AddComponent<ThirdPersonInput>();
            var made = holder.AddComponent<InputManager>();
            instance.Set(made);
            holder.SetActive(true);
            return made;
        }
    }

    protected override void Awake()
    {
        instance.Set(this);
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
        instance.Clear(this);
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
