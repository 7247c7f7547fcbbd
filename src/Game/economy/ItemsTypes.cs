using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Shop;

/// <summary>The kind of an item; code switches on it rather than on the item's class.</summary>
public enum ItemsTypes
{
    None = -1,
    Weapon = 0,
    PatronContainer = 1,
    Clothes = 2,
    Accessory = 3,
    Ability = 4,
    Pack = 5,
    Bonus = 6,
    PowerUp = 7,
    Vehicle = 8,
    Money = 9,
    Character = 10,
}

public enum BonusTypes { VIP = 0, Money = 1, WeaponSlot = 2, EXP = 3 }

/// <summary>Body parts (0 to 11) and accessory places (100 to 110) of the hero's appearance.</summary>
public enum SkinSlot
{
    Head = 0,
    Face = 1,
    Body = 2,
    Arms = 3,
    Forearms = 4,
    Hands = 5,
    Thighs = 6,
    Shins = 7,
    Foots = 8,
    ExternalBody = 9,
    ExternalFoots = 10,
    ExternalForearms = 11,
    Hat = 100,
    Glass = 101,
    Mask = 102,
    LeftBracelet = 103,
    RightBracelet = 104,
    LeftHuckle = 105,
    RightHuckle = 106,
    LeftPalm = 107,
    RightPalm = 108,
    LeftToe = 109,
    RightToe = 110,
}

// The first value's name starts with a Cyrillic Es: saved previews carry it.
public enum PreviewCameraPositions { Сounter = 0, Wardrobe = 1, Weaponry = 2, Garage = 3, WardrobeHead = 4, WardrobeLegs = 5, GarageRobot = 6, CounterHigh = 7 }

public enum PreviewDummyPositions { None = 0, Wardrobe = 1, Weaponry = 2, Garage = 3 }

public enum PreviewItemPositions { None = 0, Сounter = 1, Garage = 2 }

/// <summary>The preview room's dummy animations; the room itself comes with the shop screens.</summary>
public class PrevewAnimationController : Behaviour
{
    public enum PreviewAnimType
    {
        None = -1,
        Idle = 0,
        Rifle = 1,
        Pistol = 2,
        Melee = 3,
        Shotgun = 4,
        Minigun = 5,
        RPG = 6,
        Braslet = 7,
        Body = 8,
        Hands = 9,
        Legs = 10,
        Knife = 11,
        BaseBoll = 12,
        ShowMeThatShit = 13,
        AXE = 14,
        IronFly = 15,
        ShootRope = 16,
        SuperLanding = 17,
        ClimbWalls = 18,
        SuperKick = 19,
    }
}

/// <summary>Price and shop presentation of an item.</summary>
[Serializable]
public class ShopVariables
{
    /// <summary>A category heading of the shop, not a sellable item.</summary>
    public bool isDivision;
    public bool HideInShop;
    /// <summary>In money or gems; 0 makes the item free.</summary>
    public int price;
    /// <summary>The price is in gems, and the gem store holds what is owned.</summary>
    public bool gemPrice;
    public bool InstantEquip;
    public string Name = "";
    public Texture2D? ItemIcon;
    /// <summary>1: owned once; 2 or more: stackable; 0: no limit.</summary>
    public int MaxAmount = 1;
    public int PerStackAmount = 1;
    public string Description = "";
    public int playerLvl = 1;
    public int VipLvl;
}

/// <summary>How the shop's preview room shows an item.</summary>
[Serializable]
public class PreviewVariables
{
    public GameObject? PreviewModel;
    public PreviewCameraPositions CameraPosition = PreviewCameraPositions.Weaponry;
    public float AdditionalCameraDistance;
    public PreviewDummyPositions DummyPosition = PreviewDummyPositions.Weaponry;
    public PreviewItemPositions ItemPosition = PreviewItemPositions.None;
    public Vector3 PositionOffset;
    public PrevewAnimationController.PreviewAnimType PreviewAnimation = PrevewAnimationController.PreviewAnimType.Idle;
}
