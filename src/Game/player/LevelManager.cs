using Engine;
using Engine.Rendering;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Monetization;

namespace Game.Character.Stats;

/// <summary>Experience and level-ups: the threshold grows by 10 % per level, and each level-up gives one upgrade point.</summary>
public sealed class LevelManager : Behaviour
{
    public int ExpForFirstLevel = 1000;
    public float PercenOfExpForNextLevel = 0.1f;
    public int ExpForNextLevel;
    public event Action? OnLevelUpAction;
    public Material[] Sky = [];
    public GameObject? DirectionalLight;

    static readonly InstanceSlot<LevelManager> _instance = new();

    public static LevelManager? Instance
    {
        get
        {
            if (_instance.Value is { } found) return found;
            found = FindObjectOfType<LevelManager>();
            _instance.Set(found);
            return found;
        }
    }

    protected override void Awake()
    {
        _instance.Set(this);
        ExpForNextLevel = CalculateExpForLvl(PlayerInfoManager.Level, ExpForFirstLevel);
        SetSky();
    }

    protected override void OnDestroy()
    {
        _instance.Clear(this);
    }

    void SetSky()
    {
        if (!Data_Ostrivanta.instance.IsAlive() || Sky.Length == 0) return;
        int sky = Data_Ostrivanta.Sky;
        if (sky >= 0 && sky < Sky.Length) RenderSettings.Skybox = Sky[sky];
        SunFlare = sky is >= 0 and <= 2;
    }

    /// <summary>Whether the sun's flare shows (day, snow and mountain skies); the renderer has no flares yet.</summary>
    public bool SunFlare { get; private set; }

    /// <summary>Threshold of a level: the first threshold grown by the percentage once per level, truncated at each step.</summary>
    public int CalculateExpForLvl(int lvl, int exp)
    {
        for (int i = 0; i < lvl; i++)
        {
            float e = exp;
            float grown = PercenOfExpForNextLevel * e;
            float sum = e + grown;
            exp = (int)sum;
        }
        return exp;
    }

    public void AddExperience(int exp, bool useVIPmult)
    {
        var info = PlayerInfoManager.Instance;
        if (info == null)
        {
            Log.Warning("Level", "No PlayerInfoManager: experience lost");
            return;
        }
        info.ChangeInfoValue(PlayerInfoType.Experience, exp, useVIPmult);
        // A threshold of 0 or less would level up for ever.
        while (ExpForNextLevel > 0 && PlayerInfoManager.Experience >= ExpForNextLevel)
        {
            int threshold = ExpForNextLevel;
            LevelUp();
            int excess = PlayerInfoManager.Experience - threshold;
            ExpForNextLevel = CalculateExpForLvl(PlayerInfoManager.Level, ExpForFirstLevel);
            PlayerInfoManager.Experience = 0;
            info.ChangeInfoValue(PlayerInfoType.Experience, excess, false);
        }
    }

    public void LevelUp()
    {
        PlayerInfoManager.UpgradePoints += 1;
        PlayerInfoManager.Level += 1;
        GameEventManager.Event.GetLevelEvent(PlayerInfoManager.Level);
        OnLevelUpAction?.Invoke();
    }
}
