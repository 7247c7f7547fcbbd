namespace Game.GlobalComponent;

/// <summary>The NPC root on human NPCs. Its set-up is the base's; a fighting robot's smash lands through it.</summary>
public class HumanoidNPC : BaseNPC
{
    public override void Init() => base.Init();

    public override void DeInit() => base.DeInit();

    /// <summary>Called by the smash animation: the fighting motor's explosion, hurting everything but the NPC itself.</summary>
    public void Smash()
    {
        if (CurrentController is not SmartHumanoidController { AnimationController: { } motor }) return;
        motor.Smash(StatusNpc, GameObject);
    }
}
