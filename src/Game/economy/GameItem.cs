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

/// <summary>A shop item that is a vehicle template (the garage keeps the chosen one).</summary>
public class GameItemVehicle : GameItem
{
    public Engine.GameObject? VehiclePrefab;
}
