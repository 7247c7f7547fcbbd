using Engine;

namespace Game.GlobalComponent;

/// <summary>Root component of a pooled NPC; only the controller switch that respawn points use exists so far.</summary>
public class BaseNPC : Behaviour
{
    public enum NPCControllerType { None = -1, Simple = 0, Smart = 1, Pedestrian = 2 }

    public NPCControllerType QuietControllerType = NPCControllerType.None;
    public NPCControllerType CurrentControllerType = NPCControllerType.None;

    [NonSerialized] BaseControllerNPC? currentController;

    /// <summary>Switches to the NPC's controller of that type (found among its own components) and returns the controller it has then.</summary>
    public virtual BaseControllerNPC? ChangeController(NPCControllerType type, out BaseControllerNPC? controller)
    {
        if (type != CurrentControllerType || !currentController.IsAlive())
        {
            BaseControllerNPC? found = null;
            foreach (var c in GameObject.GetComponentsInChildren<BaseControllerNPC>(includeInactive: true))
                if (c.ControllerType == type) { found = c; break; }
            if (found == null) throw new InvalidOperationException("Controller type '" + type + "' for NPC '" + Name + "' not assigned!");
            currentController = found;
            CurrentControllerType = type;
        }
        controller = currentController;
        return controller;
    }
}
