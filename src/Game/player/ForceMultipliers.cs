namespace Game.Character;

/// <summary>How strongly explosions and the super kick push each kind of object.</summary>
[Serializable]
public class ForceMultipliers
{
    public float none = 1.5f;
    public float car = 2f;
    public float motorcycle = 1.5f;
    public float human = 5f;
    public float ragdoll = 5f;
    public float PDO = 1.5f;
    public float hevyVehicle = 0.3f;
}

/// <summary>The get-in button's icon per vehicle kind.</summary>
[Serializable]
public class SpritesForGetInButton
{
    public Engine.Rendering.Sprite? Car;
    public Engine.Rendering.Sprite? Motorbike;
    public Engine.Rendering.Sprite? Bicycle;
    public Engine.Rendering.Sprite? Tank;
    public Engine.Rendering.Sprite? Copter;
    public Engine.Rendering.Sprite? Mech;
    public Engine.Rendering.Sprite? Boat;
}
