namespace Game.Shop;

/// <summary>A shop item; the catalogue comes with the shop.</summary>
public class GameItem
{
    public int ID;
}

/// <summary>A shop item that is a weapon template.</summary>
public class GameItemWeapon : GameItem
{
    public Game.Weapons.Weapon? Weapon;
}

/// <summary>What one purchase of an item gives.</summary>
public class ShopVariables
{
    public int PerStackAmount;
}

/// <summary>An ammunition item: its kind and the bullets one purchase adds.</summary>
public class GameItemAmmo : GameItem
{
    public Game.Weapons.AmmoTypes AmmoType = Game.Weapons.AmmoTypes.None;
    public ShopVariables ShopVariables = new();
}

/// <summary>A shop item that is a vehicle template (the garage keeps the chosen one).</summary>
public class GameItemVehicle : GameItem
{
    public Engine.GameObject? VehiclePrefab;
}
