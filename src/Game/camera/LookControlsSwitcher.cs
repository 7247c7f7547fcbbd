/*
 * Swaps two look controls while a fire button is held. A press disables the TouchPad found under
 * the parent, enables this object's JoyPad and sets each named button down; Release undoes that on
 * pointer up, focus change or disabling. Awake must find all three helpers, or the component
 * disables itself and both paths return early.
 */
using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>The aim-and-fire button: while held, "Aim" and "Fire" are pressed and the look pad makes way for the pad.</summary>
public sealed class LookControlsSwitcher : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string[] InputButtons = ["Aim", "Fire"];

    [NonSerialized] TouchPad? lookPad;
    [NonSerialized] JoyPad? joyPad;
    [NonSerialized] ButtonHandler? buttonHandler;

    protected override void Awake()
    {
        lookPad = Transform.Parent?.GameObject.GetComponentInChildren<TouchPad>(includeInactive: true);
        joyPad = GetComponent<JoyPad>();
        buttonHandler = GetComponent<ButtonHandler>();
        if (lookPad == null || joyPad == null || buttonHandler == null) Enabled = false;
    }

    protected override void Start()
    {
        // The look pad is started at the screen centre of the pad's thumb; without a thumb or its
        // RectTransform this step is skipped.
        if (lookPad != null && joyPad?.Thumb?.GetComponent<RectTransform>() is { } thumb) lookPad.StartPad(thumb.ScreenRect.Center);
    }

    protected override void OnEnable() => joyPad?.ResetJoypadPosition();

    public void OnPointerDown(PointerEventData? e)
    {
        if (!Enabled || lookPad == null || joyPad == null || buttonHandler == null) return;
        lookPad.Enabled = false;
        joyPad.Enabled = true;
        if (e == null) joyPad.ResetPad();
        foreach (var name in InputButtons) buttonHandler.SetDownState(name);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnApplicationFocus(bool focused) => Release();

    protected override void OnDisable() => Release();

    void Release()
    {
        if (lookPad == null || joyPad == null || buttonHandler == null) return;
        joyPad.Enabled = false;
        lookPad.Enabled = true;
        joyPad.ResetPad();
        // The names must be the same as at the press, or a button set down there gets no matching
        // up call.
        foreach (var name in InputButtons) buttonHandler.SetUpState(name);
    }
}
