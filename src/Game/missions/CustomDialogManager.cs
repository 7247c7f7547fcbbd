using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Monetization;
using Game.UI;

namespace Game.DialogSystem;

/// <summary>One line of a mission dialogue: who speaks ("Hero" for the hero), their icon and the line.</summary>
[Serializable]
public struct MissionDialogue
{
    public string speaker;
    public Texture2D? speakerIcon;
    public string chat;
}

/// <summary>
/// Plays a mission level's dialogue: the game runs at a quarter speed while it is open, each line types one
/// character per rendered frame, and the next button goes on. Closing gives the speed back and loads the step's
/// mission. It also holds the mission-end and objective-icon panels the mission code switches.
/// </summary>
public class CustomDialogManager : Behaviour
{
    public const float DialogTimeScale = 0.25f;
    public const string HeroSpeaker = "Hero";
    static readonly int CloseHash = Animator.StringToHash("Close");

    static readonly InstanceSlot<CustomDialogManager> instance = new();

    public MenuPanelManager? MenuManager;
    public Image? speaker, hero;
    public Text? DialogText;
    public GameObject? DialogPanel;
    public GameObject? NextButton;
    [NonSerialized] public Animator? panelBeforeDialog;
    [NonSerialized] public int dialougeIndex;
    [NonSerialized] public LevelObjective? currentLevelObjective;
    [NonSerialized] public MissionDialogue[]? currentDialogues;
    [NonSerialized] public Routine? typing;
    public GameObject? MissionEndDialougePanel, MissionEndDialougeTextPanel;
    public Text? MissionEndDialougeText;
    public Image? MissionEndDialougeIcon;
    public GameObject? MissionEndDialougeIconPanel;
    public Image[] MissionObjectiveDeactiveIcon = [], MissionObjectiveActiveIcon = [];
    public GameObject? controlsPanel;
    [NonSerialized] readonly TimeScaleHold slow = new();
    [NonSerialized] string[] typed = [];

    public static CustomDialogManager Instance => instance.Value ?? throw new InvalidOperationException("DialogController is not initialized");

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy()
    {
        instance.Clear(this);
        slow.Release();
    }

    public void StartDialog(LevelObjective levelObjective, MissionDialogue[] dialogues)
    {
        ArgumentNullException.ThrowIfNull(dialogues);
        if (dialogues.Length == 0) throw new ArgumentException("A mission dialogue needs at least one line", nameof(dialogues));
        DialogPanel?.SetActive(true);
        NextButton?.SetActive(false);
        currentLevelObjective = levelObjective;
        currentDialogues = dialogues;
        dialougeIndex = 0;

        TimeScales.Request(slow, DialogTimeScale);
        BackgroundMusic.Instance?.StopMusic();

        var first = dialogues[0];
        if (speaker != null) speaker.Sprite = first.speakerIcon;
        if (hero != null) hero.Sprite = PlayerManager.Instance?.playerIcon?.Sprite;
        ShowSpeaker(first);

        if (typing != null) StopRoutine(typing);
        typing = StartRoutine(Type(first.chat));
    }

    /// <summary>The next button: the next line, or the panel's closing animation after the last.</summary>
    public void Continue()
    {
        NextButton?.SetActive(false);
        dialougeIndex++;
        if (currentDialogues == null || dialougeIndex >= currentDialogues.Length)
        {
            SetClose(true);
            return;
        }
        // The other speaker keeps the first line's icon; only who is shown changes.
        ShowSpeaker(currentDialogues[dialougeIndex]);
        if (typing != null) StopRoutine(typing);
        typing = null;
        StartRoutine(Type(currentDialogues[dialougeIndex].chat));
    }

    void ShowSpeaker(MissionDialogue line)
    {
        bool isHero = line.speaker == HeroSpeaker;
        hero?.GameObject.SetActive(isHero);
        speaker?.GameObject.SetActive(!isHero);
    }

    IEnumerator Type(string? line)
    {
        line ??= "";
        if (DialogText != null) DialogText.Content = "";
        if (typed.Length < line.Length) typed = new string[line.Length];
        for (int i = 0; i < line.Length; i++) typed[i] = line[..(i + 1)];
        for (int i = 0; i < line.Length; i++)
        {
            if (DialogText != null) DialogText.Content = typed[i];
            yield return WaitForEndOfFrame.Instance;
        }
        NextButton?.SetActive(true);
    }

    void SetClose(bool value)
    {
        var animator = DialogPanel != null ? DialogPanel.GetComponent<Animator>() : null;
        if (animator != null && animator.IsInitialized) animator.SetBool(CloseHash, value);
    }

    /// <summary>The end of the closing animation: the speed back, then the step's mission.</summary>
    public void ExitFromDialog()
    {
        if (FirebaseRemoteConfiguration.newPlacement) MonetizationServices.Ads.ShowInterstitial(DialogManager.InterstitialPlacement);
        Resume();
        var objective = currentLevelObjective;
        if (objective != null)
        {
            if (objective.SpecialMissionPoint != null) objective.LoadSpecialMission();
            else objective.LoadMission();
        }
        Forget();
    }

    /// <summary>Drops the dialogue without loading its mission.</summary>
    public void HideDialog()
    {
        Resume();
        Forget();
    }

    void Resume()
    {
        slow.Release();
        BackgroundMusic.Instance?.TurnOnMusic();
        StopAllRoutines();
        typing = null;
    }

    void Forget()
    {
        currentLevelObjective = null;
        currentDialogues = null;
        SetClose(false);
        DialogPanel?.SetActive(false);
    }
}
