using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>A virtual button that presses a visible UI button: a key bound to the name clicks it.</summary>
public sealed class InputButton : Behaviour
{
    public string InputButtonName = "";

    [NonSerialized] Button? button;

    protected override void Update()
    {
        if (!Controls.GetButtonDown(InputButtonName)) return;
        button ??= GetComponent<Button>();
        button?.OnClick.Invoke();
    }
}
