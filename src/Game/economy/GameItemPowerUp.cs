using System.Globalization;
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>
/// A timed power-up: once on, it runs for its owned time in 3-second steps of play (paused while the shop is open,
/// stored at every step) and then cools down on the wall clock. Buying it again adds time and ends the cooldown.
/// </summary>
public class GameItemPowerUp : GameItem
{
    public const float updateCD = 3f;
    public const string durationStorePrefix = "duration";
    public const string cdStartStorePrefix = "cdStart";

    public int Duration = 60;
    public long Cooldawn = 600;
    public long cdStartTime;
    public float remainingUpdateCD = updateCD;
    [NonSerialized] public bool Paused;
    [NonSerialized] public int RemainingDuration;
    [NonSerialized] public int RemainingCooldawn;
    [NonSerialized] public bool isActive;

    [NonSerialized] ShopManager? subscribedShop;
    [NonSerialized] ShopManager.ShopOpened? pauseHandler;
    [NonSerialized] ShopManager.ShopClosed? continueHandler;

    string DurationKey => durationStorePrefix + ID.ToString(CultureInfo.InvariantCulture);

    string CdStartKey => cdStartStorePrefix + ID.ToString(CultureInfo.InvariantCulture);

    public override bool CanBeEquiped => RemainingDuration > 0 || !TimeManager.OnCoolDown(cdStartTime, Cooldawn);

    // Every power-up pauses while the shop screen is open. Joined when the registry is built, which the shop's
    // start-up does, so the shop is there whatever order the scene's objects woke in.
    void ListenToTheShop()
    {
        var shop = ShopManager.Instance;
        if (shop == null || shop == subscribedShop) return;
        OnDestroy();
        subscribedShop = shop;
        shop.ShopOpeningEvent += pauseHandler ??= Pause;
        shop.ShopCloseningEvent += continueHandler ??= Сontinue;
    }

    protected override void OnDestroy()
    {
        if (subscribedShop == null) return;
        subscribedShop.ShopOpeningEvent -= pauseHandler;
        subscribedShop.ShopCloseningEvent -= continueHandler;
    }

    /// <summary>An owned power-up takes back its stored time and cooldown, so a run after a restart goes on from there.</summary>
    public override void Init()
    {
        ListenToTheShop();
        // The registry is built before the shop loads its stores: this asks the saved ones.
        if (ShopManager.TryGetBIValue(ID, out _)) ReadStored();
    }

    void ReadStored()
    {
        cdStartTime = BaseProfile.ResolveValue(CdStartKey, cdStartTime);
        RemainingDuration = BaseProfile.ResolveValue(DurationKey, RemainingDuration);
    }

    public virtual void Activate()
    {
        if (isActive) return;
        isActive = true;
        StuffManager.ActivePowerUps.Add(this);
    }

    public virtual void Deactivate()
    {
        if (!isActive) return;
        cdStartTime = TimeManager.Now;
        StoreTimes();
        isActive = false;
        StuffManager.ActivePowerUps.Remove(this);
    }

    public void Pause() => Paused = true;

    // The first letter is a Cyrillic Es: the shop's close event is bound to this name.
    public void Сontinue() => Paused = false;

    public override void UpdateItem()
    {
        if (!ShopManager.BoughtAlredy(this)) return;
        ReadStored();
        RemainingCooldawn = TimeManager.RemainingCooldawn(cdStartTime, Cooldawn);
        if (!isActive && !TimeManager.OnCoolDown(cdStartTime, Cooldawn)) ResetDuration();
    }

    /// <summary>Refills the active time: the duration times the owned amount.</summary>
    public void ResetDuration()
    {
        RemainingDuration = Duration * ShopManager.GetBIValue(ID, ShopVariables.gemPrice);
        BaseProfile.StoreValue(RemainingDuration, DurationKey);
    }

    public override void OnBuy()
    {
        cdStartTime = TimeManager.Now - Cooldawn * TimeManager.TicksPerSecond;
        ResetDuration();
        StoreTimes();
    }

    void StoreTimes()
    {
        BaseProfile.StoreValue(cdStartTime, CdStartKey);
        BaseProfile.StoreValue(RemainingDuration, DurationKey);
    }

    protected override void FixedUpdate()
    {
        if (!isActive || Paused) return;
        remainingUpdateCD -= Time.DeltaTime;
        if (remainingUpdateCD <= 0f)
        {
            remainingUpdateCD = updateCD;
            RemainingDuration -= (int)updateCD;
            BaseProfile.StoreValue(RemainingDuration, DurationKey);
        }
        if (RemainingDuration <= 0) Deactivate();
    }
}

/// <summary>A power-up that puts another body in play while it runs, when there is room for it around the hero.</summary>
public class GameItemPlayerChanger : GameItemPowerUp
{
    public GameObject? NewPlayerPrefab;
    /// <summary>Room needed to the side, upward and forward, in metres.</summary>
    public Vector3 ModelSizeVector = new(1f, 2f, 1f);

    public override bool CanBeEquiped
    {
        get
        {
            if (RemainingDuration <= 0 && TimeManager.OnCoolDown(cdStartTime, Cooldawn)) return false;
            if (isActive) return true;
            return HasRoom();
        }
    }

    bool HasRoom()
    {
        var players = PlayerManager.Instance;
        var hero = players?.Player;
        if (hero == null) return true;
        int mask = players!.DefaulAnimationController?.ObstaclesLayerMask ?? Physics.DefaultRaycastLayers;
        var t = hero.Transform;
        var o = t.Position + Vectors.Up * 0.05f;
        const QueryTriggerInteraction ignore = QueryTriggerInteraction.Ignore;
        if (Physics.Raycast(o - t.Right, t.Right, ModelSizeVector.X, mask, ignore)) return false;
        if (Physics.Raycast(o, t.Up, ModelSizeVector.Y, mask, ignore)) return false;
        return !Physics.Raycast(o - t.Forward, t.Forward, ModelSizeVector.Z, mask, ignore);
    }

    public override void Activate()
    {
        if (isActive) return;
        base.Activate();
        var others = new List<GameItemPlayerChanger>();
        foreach (var p in StuffManager.ActivePowerUps)
            if (p is GameItemPlayerChanger changer && changer != this) others.Add(changer);
        foreach (var changer in others) changer.Deactivate();
        if (NewPlayerPrefab != null) PlayerManager.Instance?.SwitchPlayer(NewPlayerPrefab);
    }

    public override void Deactivate()
    {
        if (!isActive) return;
        base.Deactivate();
        PlayerManager.Instance?.ResetPlayer();
    }

    public override bool SameParametrWithOther(object[] parameters) => parameters.Length > 0 && ReferenceEquals(parameters[0], NewPlayerPrefab);
}
