using Engine;
using Engine.Rendering;
using Game.Traffic;

namespace Game.GlobalComponent;

public enum QualityLvls { Low = 0, Mid = 1, High = 2, Ultra = 3 }

/// <summary>
/// Sorts the machine into a memory band when the city starts and sets from it the far clip, whether the ambient AI
/// and the advertising object run, and the quality level (the band's level only until the player chooses one).
/// </summary>
public class QualityManager : Behaviour
{
    public const string QualityKey = "quality";
    public const string NotInitialized = "QualityManager is not initialized";

    static readonly InstanceSlot<QualityManager> _instance = new();
    static readonly RuntimeLocal<Action?> _updateQuality = new(default(Action));

    /// <summary>Raised after every quality change, applied or not.</summary>
    public static event Action? updateQuality
    {
        add => _updateQuality.Value += value;
        remove => _updateQuality.Value -= value;
    }

    [NonSerialized] public int ram;
    /// <summary>The memory band, 1 (least) to 5.</summary>
    [NonSerialized] public int currentRam;
    [NonSerialized] public int farplane;
    /// <summary>The in-game advertising object, off on machines below 3500 MB.</summary>
    public GameObject? AdvertisingObject;
    public Camera? playerCamera;
    /// <summary>A second camera whose far clip follows the gameplay camera's.</summary>
    public Camera? lastHitCamera;
    public GameObject? aiController;
    /// <summary>The ambient AI spawner.</summary>
    public Behaviour? createAI;

    public static QualityManager Instance => _instance.Value ?? throw new InvalidOperationException(NotInitialized);

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void Start() => SetQualitySpecificValues();

    /// <summary>The band, quality, far clip, AI and advertising switch for <paramref name="memoryMb"/> MB.</summary>
    public static (int Band, int Quality, int FarClip, bool Ai, bool Advertising) BandFor(int memoryMb) => memoryMb switch
    {
        >= 4500 => (5, 3, 1000, true, true),
        >= 3500 => (4, 2, 1000, true, true),
        >= 2500 => (3, 1, 300, true, false),
        >= 1500 => (2, 0, 300, false, false),
        _ => (1, 0, 300, false, false),
    };

    /// <summary>
    /// The stored quality level. Until the player has chosen one it is the level of the machine's memory band, for
    /// the menu's control and the city alike.
    /// </summary>
    public static int StoredQuality => Prefs.GetInt(QualityKey, BandFor(SystemInfo.SystemMemorySize).Quality);

    public void SetQualitySpecificValues()
    {
        ram = SystemInfo.SystemMemorySize;
        var band = BandFor(ram);
        currentRam = band.Band;
        farplane = band.FarClip;
        if (aiController == null && createAI == null && TrafficManager.Exists)
        {
            createAI = TrafficManager.Instance;
            aiController = createAI.GameObject;
        }
        aiController?.SetActive(band.Ai);
        if (createAI != null) createAI.Enabled = band.Ai;
        AdvertisingObject?.SetActive(band.Advertising);
        // The player's own choice outlives the start of the city.
        if (!Prefs.HasKey(QualityKey)) Prefs.SetInt(QualityKey, band.Quality);
        if (playerCamera != null) playerCamera.FarClipPlane = farplane;
        if (lastHitCamera != null) lastHitCamera.FarClipPlane = farplane;
        SetQuality(StoredQuality, true);
    }

    public static void SetQuality(int level, bool apply)
    {
        if (apply) QualitySettings.SetQualityLevel(level, true);
        _updateQuality.Value?.Invoke();
    }

    public static void ChangeQuality(QualityLvls level, bool apply)
    {
        if (level is >= QualityLvls.Low and <= QualityLvls.Ultra) SetQuality((int)level, apply);
    }

    public static void ChangeQuality(int level, bool apply) => SetQuality(level, apply);
}
