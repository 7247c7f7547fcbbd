namespace Game.Combat;

/// <summary>The look of a dead body by the power that killed it.</summary>
public enum RagdollType
{
    Fire = 0,
    Net = 1,
    ballon = 2,
    Bubble = 3,
    Frypan = 4,
}
