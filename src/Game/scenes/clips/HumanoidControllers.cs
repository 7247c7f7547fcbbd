using Engine.Animation;

namespace Game.Scenes.Clips;

/// <summary>Controllers built from the clip library.</summary>
public static class HumanoidControllers
{
    public static readonly string[] FightStates = ["Punch", "Punch2", "Kick", "Kick2"];

    /// <summary>One state per library clip, named as the clip, with the IK pass on; fight states carry the tag "Attack".</summary>
    public static AnimatorController Library()
    {
        var ctrl = new AnimatorController("HumanoidLibrary");
        var layer = ctrl.AddLayer("Base Layer");
        layer.IKPass = true;
        foreach (var table in HumanoidClips.Tables)
        {
            var state = layer.StateMachine.AddState(table.Name, ClipLibrary.Get(table.Name));
            if (Array.IndexOf(FightStates, table.Name) >= 0) state.Tag = "Attack";
        }
        layer.StateMachine.DefaultState = layer.StateMachine.FindState("Idle");
        return ctrl;
    }
}
