namespace Game.GlobalComponent;

/// <summary>The fighting controller; only what respawn points set exists so far.</summary>
public class SmartHumanoidController : BaseControllerNPC
{
    public bool IsFCKingManiac;

    [NonSerialized] internal bool backToDummyLogic;

    public override BaseNPC.NPCControllerType ControllerType => BaseNPC.NPCControllerType.Smart;

    /// <summary>Sends the controller back to searching for targets (once per initialisation).</summary>
    public void InitBackToDummyLogic() => backToDummyLogic = true;
}
