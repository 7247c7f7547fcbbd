namespace Game.Combat;

/// <summary>Where a ragdoll that may get up stands: lying as physics, blending into the get-up, or animated.</summary>
public enum RagdollState
{
    Animated = 0,
    Ragdolled = 1,
    BlendToAnim = 2,
}
