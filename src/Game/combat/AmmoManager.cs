using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Weapons;

/// <summary>The spare bullets of one ammunition item, shared by every weapon of its kind.</summary>
public class JointAmmoContainer : Behaviour
{
    public GameItemAmmo? GameItemAmmo;
    public int ammoCount;

    public virtual int GetAmmoCount() => ammoCount;

    public int AmmoCount { get => GetAmmoCount(); set => ammoCount = value; }

    /// <summary>Writes the count into the shop's owned-amount store under the item's id.</summary>
    public void SaveAmmo() => SaveAmmo(0);

    /// <summary>
    /// Saves the count with the bullets a weapon holds in its cartridge: a quit does not hand the cartridge back,
    /// and without them every restart would lose a cartridge.
    /// </summary>
    public void SaveAmmo(int inCartridge)
    {
        if (GameItemAmmo != null) ShopManager.SetBIValue(GameItemAmmo.ID, GetAmmoCount() + inCartridge);
    }

    /// <summary>A refresh hook; the count has nothing to refresh from.</summary>
    public virtual void UpdateAmmo() { }

    /// <summary>Takes back the count saved last time, so the bullets owned at a quit are there at the next start.</summary>
    public virtual void RestoreSavedAmmo()
    {
        if (GameItemAmmo != null && ShopManager.TryGetBIValue(GameItemAmmo.ID, out int saved)) ammoCount = saved;
    }
}

/// <summary>A container whose count is the player's stamina, for weapons fed by energy.</summary>
public class EnergyAmmoContainer : JointAmmoContainer
{
    public bool IsPlayer;
    [NonSerialized] public CharacterStat? stamina;

    protected override void Awake()
    {
        if (IsPlayer) stamina = PlayerManager.Instance?.Player?.stats.stamina;
    }

    public override int GetAmmoCount() => IsPlayer && stamina != null ? (int)stamina.Current : ammoCount;

    public override void RestoreSavedAmmo() { }
}

/// <summary>The scene's ammunition store: one container per ammunition item, found by kind or by item.</summary>
public class AmmoManager : Behaviour
{
    static readonly InstanceSlot<AmmoManager> instance = new();

    [NonSerialized] public List<JointAmmoContainer> ammoContainers = new();
    [NonSerialized] public bool inited;

    public static AmmoManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public void Init()
    {
        if (inited) return;
        foreach (var c in GetComponentsInChildren<JointAmmoContainer>(true))
        {
            ammoContainers.Add(c);
            c.RestoreSavedAmmo();
            c.UpdateAmmo();
        }
        inited = true;
    }

    public JointAmmoContainer? GetContainer(AmmoTypes ammoType)
    {
        Init();
        foreach (var c in ammoContainers)
            if (c.GameItemAmmo != null && c.GameItemAmmo.AmmoType == ammoType) return c;
        return null;
    }

    JointAmmoContainer? ContainerOfItem(int id)
    {
        foreach (var c in ammoContainers)
            if (c.GameItemAmmo != null && c.GameItemAmmo.ID == id) return c;
        return null;
    }

    /// <summary>
    /// A purchase: the item's container gains a stack; a second item of a kind that already has a container adds
    /// to that one, so no purchase is lost.
    /// </summary>
    public void AddContainer(GameItemAmmo ammoItem)
    {
        Init();
        var container = ContainerOfItem(ammoItem.ID) ?? GetContainer(ammoItem.AmmoType);
        if (container != null)
        {
            container.ammoCount += ammoItem.ShopVariables.PerStackAmount;
            return;
        }
        CreateContainer(ammoItem);
    }

    public void CreateContainer(GameItemAmmo ammoItem)
    {
        if (GetContainer(ammoItem.AmmoType) != null) return;
        var go = new GameObject(ammoItem.AmmoType.ToString());
        go.Transform.SetParent(Transform, false);
        var c = go.AddComponent<JointAmmoContainer>();
        c.GameItemAmmo = ammoItem;
        c.ammoCount = ammoItem.ShopVariables.PerStackAmount;
        ammoContainers.Add(c);
    }

    /// <summary>A bullet pick-up: the kind's container gains one stack of its item.</summary>
    public void AddAmmo(AmmoTypes ammoType)
    {
        var c = GetContainer(ammoType);
        if (c?.GameItemAmmo != null) c.ammoCount += c.GameItemAmmo.ShopVariables.PerStackAmount;
    }

    public void UpdateAmmo(AmmoTypes ammoType) => GetContainer(ammoType)?.UpdateAmmo();
}
