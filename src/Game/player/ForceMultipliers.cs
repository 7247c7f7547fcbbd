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
