namespace Game.GlobalComponent;

/// <summary>A controller that only walks; no behaviour yet.</summary>
public class SimpleHumanoidController : BaseControllerNPC
{
    public override BaseNPC.NPCControllerType ControllerType => BaseNPC.NPCControllerType.Simple;
}
