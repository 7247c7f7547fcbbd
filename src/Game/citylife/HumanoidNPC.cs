namespace Game.GlobalComponent;

/// <summary>
/// The NPC root on human NPCs. Its set-up is the base's; it pins a riding pedestrian's hands and feet to the ride,
/// and a fighting robot's smash lands through it.
/// </summary>
public class HumanoidNPC : BaseNPC
{
    public override void Init() => base.Init();

    public override void DeInit() => base.DeInit();

    /// <summary>The model animator's inverse-kinematics pass, handed on by its relay.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (NPCAnimator != null && CurrentController is PedestrianHumanoidController pedestrian) pedestrian.PlaceLimbs(NPCAnimator);
    }

    /// <summary>Called by the smash animation: the fighting motor's explosion, hurting everything but the NPC itself.</summary>
    public void Smash()
    {
        if (CurrentController is not SmartHumanoidController { AnimationController: { } motor }) return;
        motor.Smash(StatusNpc, GameObject);
    }
}
