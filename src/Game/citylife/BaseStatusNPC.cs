using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// The health of a pooled NPC. So far only the type the registry's clean-up and the blasts look for; the alarm,
/// contacts and the death that drops a pick-up come with the NPCs.
/// </summary>
public class BaseStatusNPC : HitEntity
{
}
