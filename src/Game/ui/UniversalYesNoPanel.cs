using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The one yes/no confirmation dialog; the menus and the HUD ask their questions through it. It pauses a running
/// game while open, and the answer's action runs before the game goes on.
/// </summary>
public class UniversalYesNoPanel : Behaviour
{
    static readonly InstanceSlot<UniversalYesNoPanel> _instance = new();

    public RectTransform? Content;
    public RectTransform? HeaderContent;
    public Text? HeaderText;
    public Text? MessageText;
    public Button? YesButton;
    [NonSerialized] public Action? currentYesAction;
    [NonSerialized] public Action? currentNoAction;
    /// <summary>The dialog paused the game and resumes it when closed.</summary>
    [NonSerialized] public bool timeWasFrozen;

    /// <summary>The scene's dialog, or none.</summary>
    public static UniversalYesNoPanel? Instance => _instance.Value;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Asks a question with a header; the yes or no action runs when answered (each may be none). <paramref name="disableYes"/> changes nothing.</summary>
    public virtual void DisplayOffer(string? header, string message, Action? yesAction, Action? noAction, bool disableYes)
    {
        Content?.GameObject.SetActive(true);
        bool hasHeader = header != null;
        HeaderContent?.GameObject.SetActive(hasHeader);
        if (hasHeader && HeaderText != null) HeaderText.Content = header!;
        if (MessageText != null) MessageText.Content = message;
        currentYesAction = yesAction;
        currentNoAction = noAction;
        if (YesButton != null) YesButton.Interactable = true;
        // A dialog over an already paused game leaves the pause to its owner.
        if (!GameplayUtils.OnPause)
        {
            GameplayUtils.PauseGame();
            timeWasFrozen = true;
        }
    }

    /// <summary>Asks a question without a header or a no action.</summary>
    public void DisplayOffer(string message, Action? yesAction) => DisplayOffer(null, message, yesAction, null, false);

    public void YesClick()
    {
        currentYesAction?.Invoke();
        HidePanel();
    }

    public void NoClick()
    {
        currentNoAction?.Invoke();
        HidePanel();
    }

    public void HidePanel()
    {
        if (timeWasFrozen) GameplayUtils.ResumeGame(false);
        Content?.GameObject.SetActive(false);
        currentYesAction = null;
        currentNoAction = null;
        timeWasFrozen = false;
    }
}
