namespace Game.GlobalComponent;

/// <summary>
/// The NPC root on human NPCs. Its set-up is the base's; the riders' hand and foot goals and the robot smash come
/// with the pedestrians and the combat NPCs.
/// </summary>
public class HumanoidNPC : BaseNPC
{
    public override void Init() => base.Init();

    public override void DeInit() => base.DeInit();
}
