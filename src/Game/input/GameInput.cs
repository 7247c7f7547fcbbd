using Engine;

namespace Game.Cameras;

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
