using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>
/// Anything the player can buy, be given or equip. An item is a description: the shop's stores record what is
/// owned and the loadout what is worn or carried.
/// </summary>
public class GameItem : Behaviour
{
    public int ID;
    public ItemsTypes Type = ItemsTypes.None;
    public ShopVariables ShopVariables = new();
    public PreviewVariables PreviewVariables = new();

    public virtual bool CanBeBought => true;

    public virtual bool CanBeEquiped => true;

    /// <summary>Called once for every item when the registry is built.</summary>
    public virtual void Init() { }

    /// <summary>The shop selected the item.</summary>
    public virtual void UpdateItem() { }

    /// <summary>Called after each time the item is given.</summary>
    public virtual void OnBuy() { }

    /// <summary>The shop's typed lookup: whether this item matches the caller's parameters.</summary>
    public virtual bool SameParametrWithOther(object[] parameters) => false;
}

/// <summary>A weapon; the shop's stat bars read the strongest damage and quickest attack of all weapon items.</summary>
public class GameItemWeapon : GameItem
{
    public const float DamageLimit = 300f;

    public Game.Weapons.Weapon? Weapon;

    static readonly RuntimeLocal<float> _maxDamage = new(0f);
    static readonly RuntimeLocal<float> _minAttackDelay = new(0f);

    public static float maxDamage { get => _maxDamage.Value; set => _maxDamage.Value = value; }
    public static float minAttackDelay { get => _minAttackDelay.Value; set => _minAttackDelay.Value = value; }

    public override void Init()
    {
        if (Weapon == null) return;
        if (Weapon.Damage > maxDamage) maxDamage = Weapon.Damage;
        if (maxDamage > DamageLimit) maxDamage = DamageLimit;
        // A weapon with no delay sets the minimum to 0, which the next weapon then replaces.
        if (minAttackDelay == 0f || minAttackDelay > Weapon.AttackDelay) minAttackDelay = Weapon.AttackDelay;
    }

    public override bool SameParametrWithOther(object[] parameters) => parameters.Length > 0 && ReferenceEquals(parameters[0], Weapon);
}

/// <summary>A box of ammunition of one type.</summary>
public class GameItemAmmo : GameItem
{
    public Game.Weapons.AmmoTypes AmmoType = Game.Weapons.AmmoTypes.None;
    public GameObject? ammoPrefab;

    /// <summary>The ammunition store keeps one shared container per ammunition type; the one made for this item takes back its saved count.</summary>
    public override void Init()
    {
        var store = Game.Weapons.AmmoManager.Instance;
        if (store == null) return;
        bool made = store.GetContainer(AmmoType) == null;
        store.CreateContainer(this);
        if (made) store.GetContainer(AmmoType)?.RestoreSavedAmmo();
    }

    public override bool SameParametrWithOther(object[] parameters)
        => parameters.Length > 0 && parameters[0] is Game.Weapons.AmmoTypes type && type == AmmoType;
}

/// <summary>A vehicle for the garage.</summary>
public class GameItemVehicle : GameItem
{
    public GameObject? VehiclePrefab;

    static readonly RuntimeLocal<float> _maxSpeed = new(0f);
    static readonly RuntimeLocal<float> _maxAcceleration = new(0f);

    public static float maxSpeed { get => _maxSpeed.Value; set => _maxSpeed.Value = value; }
    public static float maxAcceleration { get => _maxAcceleration.Value; set => _maxAcceleration.Value = value; }

    public override bool SameParametrWithOther(object[] parameters) => parameters.Length > 0 && ReferenceEquals(parameters[0], VehiclePrefab);
}

/// <summary>A VIP level, a money sum, a weapon slot or experience.</summary>
public class GameItemBonus : GameItem
{
    public BonusTypes BonusType = BonusTypes.VIP;
    public int BonusValue = 1;

    public override bool CanBeBought => BonusType switch
    {
        BonusTypes.Money => (long)PlayerInfoManager.Money + BonusValue <= MoneyMax,
        BonusTypes.VIP => PlayerInfoManager.VipLevel < BonusValue,
        _ => true,
    };

    static int MoneyMax => PlayerInfoManager.Instance?.GetMaxValue(PlayerInfoType.Money) ?? PlayerInfoManager.MoneyMaxValue;

    public override bool SameParametrWithOther(object[] parameters) => parameters.Length switch
    {
        2 => parameters[0] is BonusTypes type && type == BonusType && parameters[1] is int value && value == BonusValue,
        1 => parameters[0] is BonusTypes only && only == BonusType,
        _ => false,
    };
}

/// <summary>A playable hero.</summary>
public class GameItemCharacter : GameItem
{
    public const string SelectedKey = "CharacterSelected";

    public StatAttribute[] StatAttributes = [];
    public bool equip;
    public GameObject? ClothesPanal;

    protected override void Awake() => equip = Prefs.GetInt(SelectedKey, 0) == ID;

    /// <summary>Only the equipped hero's clothes panel shows.</summary>
    public void CheckClothesPanal()
    {
        var shop = ShopManager.Instance;
        if (shop != null)
            foreach (var panel in shop.ClothePanals)
                panel?.SetActive(false);
        if (ClothesPanal != null && equip) ClothesPanal.SetActive(true);
    }
}

/// <summary>Several items given together.</summary>
public class GameItemPack : GameItem
{
    public GameItem[] PackedItems = [];

    public override bool SameParametrWithOther(object[] parameters) => parameters.Length > 0 && ReferenceEquals(parameters[0], PackedItems);
}

/// <summary>Something worn in one or more appearance slots.</summary>
public class GameItemSkin : GameItem
{
    public SkinSlot[] OccupiedSlots = [];
    public GameItemAbility[] RelatedAbilitys = [];
    public StatAttribute[] StatAttributes = [];
}

public class GameItemClothes : GameItemSkin
{
    public Engine.Rendering.Material[] SkinMaterials = [];
    public Engine.Rendering.Mesh? SkinMesh;
    public GameItemAccessory[] RelatedAccesories = [];
    public bool HideByDefault;
}

/// <summary>A model worn at an accessory place.</summary>
public class GameItemAccessory : GameItemSkin
{
    public GameObject? ModelPrefab;

    public override bool SameParametrWithOther(object[] parameters) => parameters.Length > 0 && ReferenceEquals(parameters[0], ModelPrefab);
}
