using Engine;

namespace Game.GlobalComponent;

/// <summary>Per-model links and tempers the controllers read: skeleton parts, the model's colliders, the weapon set.</summary>
public class SpecificNPCLinks : Behaviour
{
    public GameObject? Hips;
    public GameObject? Head;
    /// <summary>The hands carry the weapon placeholders.</summary>
    public GameObject? LeftHand;
    public GameObject? RightHand;
    public Collider[] ModelColliders = [];
    /// <summary>The pooled weapon set the NPC fights with.</summary>
    public GameObject? UsingWeapons;
    public ActionType SmartActionType = ActionType.Coward;
    /// <summary>Seconds a fleeing NPC sprints before it only runs.</summary>
    public float SmartSprintTime = 2f;
}
