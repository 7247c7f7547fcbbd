using Engine;

namespace Game.Combat;

/// <summary>Keeps a ragdoll afloat in water; the floating comes with the ragdolls.</summary>
public class RagdollDrowning : Behaviour
{
    public void Init(Rigidbody? hips, float hight) { }
}
