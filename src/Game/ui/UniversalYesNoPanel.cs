using Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>The one yes/no confirmation dialog; the menus and the HUD ask their questions through it.</summary>
public class UniversalYesNoPanel : Behaviour
{
    static readonly InstanceSlot<UniversalYesNoPanel> _instance = new();

    /// <summary>The scene's dialog, or none.</summary>
    public static UniversalYesNoPanel? Instance => _instance.Value;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Asks a question with a header; the yes or no action runs when answered (each may be none).</summary>
    public virtual void DisplayOffer(string? header, string message, Action? yesAction, Action? noAction, bool disableYes) { }

    /// <summary>Asks a question without a header or a no action.</summary>
    public void DisplayOffer(string message, Action? yesAction) => DisplayOffer(null, message, yesAction, null, false);
}
