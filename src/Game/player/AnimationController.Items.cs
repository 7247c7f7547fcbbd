using Engine;

namespace Game.Character.CharacterController;

// What the shop's items ask of the motor: the fly items' immunities and the room a changed body needs.
public partial class AnimationController
{
    /// <summary>What counts as an obstacle around the hero (ground, buildings, props).</summary>
    public int ObstaclesLayerMask = Layers.Mask(Layers.Default, Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.BigDynamic);

    public void SetCollisionInvulStatus(bool status)
    {
        RDCollInvulOnFly = status;
        if (!status && IsSuperFlying && player != null) player.RDCollInvul = false;
    }

    public void SetExplosionInvulStatus(bool status)
    {
        RDExpInvulOnFly = status;
        if (!status && IsSuperFlying && player != null) player.RDExpInvul = false;
    }
}
