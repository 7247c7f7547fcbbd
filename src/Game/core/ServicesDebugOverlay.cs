/*
 * Bundles the game's core services on one object and gives them a small test window. Install adds
 * the pool, player and sound components before this one and then switches the object on. In
 * development builds the overlay registers for debug drawing; OnDebugGui then calls Refresh, which
 * copies the services' numbers into cached fields and texts, and draws labels, buttons and a
 * slider that act on the services directly. Crates taken from the pool are held in a queue until
 * ReturnCrate gives them back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Character;

namespace Game.GlobalComponent;

/// <summary>
/// A debug window over the first scene: the pool's in-use and vacant counts, the player counters and the sound
/// level, with buttons that take and return pooled crates, earn and spend money, and move the level. The texts
/// are rebuilt only when a number changes, so an idle overlay allocates nothing.
/// </summary>
public sealed class ServicesDebugOverlay : Behaviour, IDebugGuiHandler
{
    public const string CrateTemplate = "DebugCrate";

    /// <summary>
    /// Crates handed out by TakeCrate and not yet returned, oldest at the front.
    /// </summary>
    [NonSerialized] readonly Queue<GameObject> _taken = new();
    [NonSerialized] Random _random = GameRandom.Create();
    [NonSerialized] string _poolText = "", _moneyText = "", _levelText = "", _soundText = "";
    /// <summary>
    /// A count of zero or more differs from -1, so the first Refresh builds the texts even when the
    /// services still report 0.
    /// </summary>
    [NonSerialized] int _inUse = -1, _vacant = -1, _money = -1, _gems = -1, _level = -1, _xp = -1, _points = -1;
    [NonSerialized] float _sound = -1f;

    /// <summary>Puts the core services and this overlay into the scene being built.</summary>
    public static void Install()
    {
        // The guard lets Install run for another scene without registering the same name twice.
        if (!Templates.IsRegistered(CrateTemplate))
            Templates.Register(CrateTemplate, () =>
            {
                var crate = Primitives.Create(PrimitiveType.Cube, CrateTemplate, new Material(CrateTemplate) { Color = new Color(0.8f, 0.55f, 0.25f) });
                crate.Transform.LocalScale = new Vector3(0.6f);
                return crate;
            });
        // The object stays inactive while components are added, so they are all present by the
        // time it is switched on.
        var services = new GameObject("CoreServices", active: false);
        services.AddComponent<PoolManager>();
        services.AddComponent<PlayerInfoManager>();
        services.AddComponent<LocalSoundManager>();
        services.AddComponent<ServicesDebugOverlay>();
        services.SetActive(true);
        if (MainThreadExecuter.Instance == null) new GameObject("MainThreadExecuter").AddComponent<MainThreadExecuter>();
    }

    // The window is a development tool; the services it sits beside run in every build.
    protected override void OnEnable() { if (Application.IsDevelopmentBuild) DebugGui.Register(this); }

    /// <summary>
    /// Also runs in builds where OnEnable registered nothing, so Unregister has to accept a handler
    /// it does not know.
    /// </summary>
    protected override void OnDisable() => DebugGui.Unregister(this);

    public void OnDebugGui()
    {
        // Must come before drawing: the slider below is drawn from _sound and compared with it, so
        // a stale value would be read as a user's move.
        Refresh();
        var area = DebugGui.BeginWindow(0x5E41, new Rect(16, 44, 380, 270), "Core services");
        // Top edge of the next row; each row adds its height plus a gap, so a label 24 high moves
        // it by 28.
        float y = area.Y;
        DebugGui.Label(new Rect(area.X, y, area.Width, 24), _poolText); y += 28;
        if (DebugGui.Button(new Rect(area.X, y, 180, 28), "Take crate")) TakeCrate();
        if (DebugGui.Button(new Rect(area.X + 190, y, 180, 28), "Return crate")) ReturnCrate();
        y += 36;
        DebugGui.Label(new Rect(area.X, y, area.Width, 24), _moneyText); y += 28;
        DebugGui.Label(new Rect(area.X, y, area.Width, 24), _levelText); y += 28;
        if (DebugGui.Button(new Rect(area.X, y, 115, 28), "+100 money")) PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Money, 100, true);
        if (DebugGui.Button(new Rect(area.X + 125, y, 115, 28), "Spend 10")) PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Money, -10, false);
        if (DebugGui.Button(new Rect(area.X + 250, y, 115, 28), "+1 gem")) PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Gems, 1, false);
        y += 36;
        DebugGui.Label(new Rect(area.X, y, area.Width, 24), _soundText); y += 26;
        float level = DebugGui.Slider(new Rect(area.X, y, area.Width - 10, 24), _sound, 0f, 1f);
        // Small differences are ignored, so drawing alone does not write the level. From 0.50, a
        // slider at 0.503 does nothing, while 0.507 is stored as 0.51.
        if (MathF.Abs(level - _sound) > 0.005f) GetComponent<LocalSoundManager>()?.SetSoundVolume(MathF.Round(level, 2));
        DebugGui.EndWindow();
    }

    void Refresh()
    {
        var ci = CultureInfo.InvariantCulture;
        var pool = PoolManager.Instance;
        int inUse = pool.ItemInUseCount, vacant = pool.VacantItemsCount;
        if (inUse != _inUse || vacant != _vacant)
        {
            (_inUse, _vacant) = (inUse, vacant);
            _poolText = string.Format(ci, "Pool: {0} in use, {1} vacant", inUse, vacant);
        }
        int money = PlayerInfoManager.Money, gems = PlayerInfoManager.Gems;
        if (money != _money || gems != _gems)
        {
            (_money, _gems) = (money, gems);
            _moneyText = string.Format(ci, "Money {0}   Gems {1}", money, gems);
        }
        int lvl = PlayerInfoManager.Level, xp = PlayerInfoManager.Experience, points = PlayerInfoManager.UpgradePoints;
        if (lvl != _level || xp != _xp || points != _points)
        {
            (_level, _xp, _points) = (lvl, xp, points);
            _levelText = string.Format(ci, "Level {0}   XP {1}   Points {2}", lvl, xp, points);
        }
        float sound = SoundManager.instance.GetSoundValue();
        // Exact comparison is enough because _sound is a copy of the value read last time, not a
        // computed one.
        if (sound != _sound)
        {
            _sound = sound;
            _soundText = string.Format(ci, "Sound level {0:0.00}", sound);
        }
    }

    public void TakeCrate()
    {
        // NextSingle lies in [0, 1), so x falls in [-4, 4) and z in [0, 4), at height 3; a first
        // draw of 0.25 gives x = -2.
        var at = new Vector3(_random.NextSingle() * 8f - 4f, 3f, _random.NextSingle() * 4f);
        _taken.Enqueue(PoolManager.Instance.GetFromPool(Templates.Get(CrateTemplate), at, Quaternion.Identity));
    }

    public void ReturnCrate()
    {
        // Pressing the button with nothing taken does nothing.
        if (_taken.Count > 0) PoolManager.Instance.ReturnToPool(_taken.Dequeue());
    }
}
