/*
 * Holds one optional sprite per vehicle kind; it does no lookup itself, so the caller picks the
 * field and handles null.
 */
namespace Game.Character;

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
