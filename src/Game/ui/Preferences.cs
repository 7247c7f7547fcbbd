using System.Globalization;
using Engine;
using Game.GlobalComponent;

namespace Game;

/// <summary>
/// A few settings cached for the whole run, above all the game mode, loaded from the preference store on first use
/// and written back when the mode or the coins change. Later direct writes of the keys do not reach it.
/// </summary>
public sealed class Preferences
{
    static readonly RuntimeLocal<Preferences> _instance = new(() => new Preferences());

    /// <summary>The current runtime's settings, loaded the first time they are asked for.</summary>
    public static Preferences Instance => _instance.Value;

    /// <summary>0 open world, 1 career, 2 mission mode.</summary>
    public int gameMode = 1;
    int _gameSky;
    int _score;
    int _rateUs;
    int _coins;
    string _unlockedItems = "1";
    int _itemselected = 1;
    int _unlockedAll;
    int _freeModeVideo;
#pragma warning disable CS0414 // kept as the store has them; the per-mode keys hold the real values
    int _levelSelected = 1, _levelUnlock = 1;
#pragma warning restore CS0414

    Preferences() => Load();

    /// <summary>The game mode; setting it saves every cached key.</summary>
    public int GameMode
    {
        get => gameMode;
        set
        {
            gameMode = value;
            Save();
        }
    }

    /// <summary>The robot-enemy mission's coins; setting them saves every cached key.</summary>
    public int Coins
    {
        get => _coins;
        set
        {
            _coins = value;
            Save();
        }
    }

    /// <summary>1 keeps the level list from jumping to the highest unlocked level.</summary>
    public int UnlockedAll => _unlockedAll;

    public void Load()
    {
        gameMode = Prefs.GetInt("gameMode", 0);
        _gameSky = Prefs.GetInt("gameSky", 0);
        _score = Prefs.GetInt("score", 0);
        _rateUs = Prefs.GetInt("rateUs", 0);
        _coins = Prefs.GetInt("coins", 0);
        _unlockedItems = Prefs.GetString("unlockedItems", "0");
        _itemselected = Prefs.GetInt("itemselected", 0);
        _unlockedAll = Prefs.GetInt("unlockedAll", 0);
        _freeModeVideo = Prefs.GetInt("freeModeVideo", 0);
    }

    public void Save()
    {
        Prefs.SetInt("gameMode", gameMode);
        Prefs.SetInt("gameSky", _gameSky);
        Prefs.SetInt("score", _score);
        Prefs.SetInt("rateUs", _rateUs);
        Prefs.SetInt("coins", _coins);
        Prefs.SetString("unlockedItems", _unlockedItems);
        Prefs.SetInt("itemselected", _itemselected);
        Prefs.SetInt("unlockedAll", _unlockedAll);
        Prefs.SetInt("freeModeVideo", _freeModeVideo);
        Prefs.Save();
    }

    string ModeKey(string prefix) => prefix + gameMode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The selected level of the current mode.</summary>
    public int GetLevelSelected() => Prefs.GetInt(ModeKey("level "), 1);

    public void SetLevelSelected(int value) => Prefs.SetInt(ModeKey("level "), value);

    /// <summary>How many levels of the current mode are unlocked.</summary>
    public int GetLevelUnlock() => Prefs.GetInt(ModeKey("levelUnlock "), 1);

    public void SetLevelUnlock(int value) => Prefs.SetInt(ModeKey("levelUnlock "), value);
}
