using System.Collections;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.GlobalComponent;
using Game.Monetization;
using Game.UI;

namespace Game.DialogSystem;

/// <summary>
/// Plays the open world's quest dialogs on the dialog panel: dialogs queue in arrival order, each line types one
/// character per rendered frame, a tap shows the rest of the line and a second goes on. Game time stands still
/// from the first dialog until the last queued one closes; closing gives back the pause, so the game returns to
/// the speed it had before.
/// </summary>
public class DialogManager : Behaviour
{
    const string LogTag = "Dialog";
    public const string InterstitialPlacement = "dialogue_next";

    static readonly InstanceSlot<DialogManager> instance = new();

    public List<Dialog> Dialogs = new();
    public string SaveCheckedDialogs = "";
    public string ExportDialogInList = "";
    public Text? DialogText;
    public Text? ActorText;
    public GameObject? DialogPanel;
    public MenuPanelManager? MenuManager;
    public string ExportedDialog = "";
    [NonSerialized] public bool finishTyping, nextLeprica, replicaFinished;
    [NonSerialized] public int indexLeprica;
    [NonSerialized] public Animator? panelBeforeDialog;
    [NonSerialized] public List<Dialog> dialogsStash = new();
    [NonSerialized] public Dialog? currentDialog;
    [NonSerialized] readonly TimeScaleHold pause = new();
    [NonSerialized] string[] typed = [];

    public static DialogManager Instance => instance.Value ?? throw new InvalidOperationException("DialogController is not initialized");

    /// <summary>The scene's dialog manager, or none.</summary>
    public static DialogManager? InstanceOrNull => instance.Value;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy()
    {
        instance.Clear(this);
        pause.Release();
    }

    /// <summary>Parses dialog JSON and plays it; a text that does not parse throws to the caller and queues nothing.</summary>
    public virtual void StartDialog(string jsonFileText) => StartDialog(Parse(jsonFileText));

    /// <summary>Plays the dialog now, or after the queued ones; the very same dialog already queued is not queued twice.</summary>
    public void StartDialog(Dialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (!dialog.HasLines)
        {
            Log.Warning(LogTag, $"Dialog \"{dialog.DialogName}\" has no lines to show; skipped");
            return;
        }
        if (dialogsStash.Count == 0)
        {
            dialogsStash.Add(dialog);
            StartRoutine(TypeDialog(dialog));
            return;
        }
        // Dialogs of the content share names, so only the same object counts as the same dialog.
        foreach (var queued in dialogsStash)
            if (ReferenceEquals(queued, dialog)) return;
        dialogsStash.Add(dialog);
    }

    // The content's replicas carry raw line feeds inside their strings.
    static Dialog Parse(string json)
        => ZeltoSerializier.JSONDeserializeLenient<Dialog>(json) ?? throw new FormatException("The dialog text holds no dialog");

    public void StartDialog(int dialogIndexInList) => StartDialog(Dialogs[dialogIndexInList]);

    /// <summary>The panel's button: the rest of the line at once, or the next line when it is all shown.</summary>
    public void Continue()
    {
        if (replicaFinished) nextLeprica = true;
        else finishTyping = true;
    }

    IEnumerator TypeDialog(Dialog dialog)
    {
        if (!pause.IsHeld) TimeScales.Request(pause, 0f);
        BackgroundMusic.Instance?.StopMusic();
        if (MenuManager != null)
        {
            panelBeforeDialog = MenuManager.Current;
            var panel = DialogPanel != null ? DialogPanel.GetComponent<Animator>() : null;
            if (panel != null) MenuManager.OpenPanel(panel);
        }
        else DialogPanel?.SetActive(true);
        SetDialogText("");
        currentDialog = dialog;

        for (indexLeprica = 0; indexLeprica < dialog.Replics.Length; indexLeprica++)
        {
            var replica = dialog.Replics[indexLeprica];
            // An empty line can never count as shown, so it would hold the game paused for good.
            if (replica == null || string.IsNullOrEmpty(replica.Replica)) continue;
            if (ActorText != null) ActorText.Content = replica.Actor;
            Prefixes(replica.Replica);
            for (int shown = 1; shown <= replica.Replica.Length; shown++)
            {
                SetDialogText(typed[shown - 1]);
                if (shown == replica.Replica.Length) replicaFinished = true;
                if (finishTyping)
                {
                    SetDialogText(replica.Replica);
                    replicaFinished = true;
                    finishTyping = false;
                    break;
                }
                yield return WaitForEndOfFrame.Instance;
            }
            while (!nextLeprica) yield return WaitForEndOfFrame.Instance;
            replicaFinished = false;
            nextLeprica = false;
            SetDialogText("");
        }
        ExitFromDialog();
    }

    /// <summary>Every shown prefix of the line, made once when the line starts rather than once a frame.</summary>
    void Prefixes(string line)
    {
        if (typed.Length < line.Length) typed = new string[line.Length];
        for (int i = 0; i < line.Length; i++) typed[i] = line[..(i + 1)];
    }

    void SetDialogText(string text)
    {
        if (DialogText != null) DialogText.Content = text;
    }

    /// <summary>Closes the dialog on screen and plays the next queued one, or gives the game its time back.</summary>
    public void ExitFromDialog()
    {
        if (MenuManager != null && panelBeforeDialog != null) MenuManager.OpenPanel(panelBeforeDialog);
        else if (MenuManager == null) DialogPanel?.SetActive(false);
        indexLeprica = 0;
        finishTyping = false;
        replicaFinished = false;
        nextLeprica = false;

        StopAllRoutines();
        if (currentDialog != null) dialogsStash.Remove(currentDialog);
        currentDialog = null;
        if (dialogsStash.Count > 0)
        {
            // The next dialog keeps the pause: the game does not run a frame between two dialogs.
            StartRoutine(TypeDialog(dialogsStash[0]));
            return;
        }
        pause.Release();
        BackgroundMusic.Instance?.TurnOnMusic();
        if (MonetizationServices.Ads.HasInterstitial || MonetizationServices.HasNetworkConnection)
            MonetizationServices.Ads.ShowInterstitial(InterstitialPlacement);
    }

    /// <summary>Authoring: adds the pasted dialog JSON to <see cref="Dialogs"/> unless one of its name is there.</summary>
    public void ExportDialog()
    {
        if (string.IsNullOrEmpty(ExportedDialog)) return;
        var dialog = Parse(ExportedDialog);
        foreach (var d in Dialogs)
            if (d.DialogName == dialog.DialogName) { ExportedDialog = ""; return; }
        Dialogs.Add(dialog);
        ExportedDialog = "";
    }

    /// <summary>Authoring: takes the marked dialogs out of the list, clearing their mark; nothing is written.</summary>
    public void SaveCheckedDialogsAsJson()
    {
        for (int i = Dialogs.Count - 1; i >= 0; i--)
        {
            if (!Dialogs[i].SaveDialog) continue;
            Dialogs[i].SaveDialog = false;
            Dialogs.RemoveAt(i);
        }
    }

    public static void SaveDialog(Dialog dialog, string path) { }
}
