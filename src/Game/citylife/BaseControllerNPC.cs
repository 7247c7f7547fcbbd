using Engine;
using Engine.Animation;

namespace Game.GlobalComponent;

/// <summary>Base of the NPC controllers (simple, pedestrian, smart): a pooled brain that runs one NPC at a time.</summary>
public abstract class BaseControllerNPC : Behaviour, IPreparedCopy
{
    /// <summary>When set, its controller asset goes onto the NPC's animator as this controller starts; nothing puts the old one back.</summary>
    public Animator? AnimatorWithController;
    public HumanoidBehaiviour behaiviour;
    /// <summary>The ride this controller shows (board, gyro, bicycle).</summary>
    public GameObject? behvObject;
    /// <summary>Template of the ride left in the street when the controller leaves.</summary>
    public GameObject? dummyPropObject;

    [NonSerialized] public BaseNPC? CurrentControlledNpc;
    [NonSerialized] bool isInited;

    public bool IsInited => isInited;

    public virtual void Init(BaseNPC controlledNPC)
    {
        CurrentControlledNpc = controlledNPC;
        isInited = true;
        if (AnimatorWithController.IsAlive() && controlledNPC.NPCAnimator != null)
            controlledNPC.NPCAnimator.RuntimeAnimatorController = AnimatorWithController!.RuntimeAnimatorController;
    }

    public virtual void DeInit()
    {
        CurrentControlledNpc = null;
        isInited = false;
    }

    /// <summary>What a controller would make when it first wakes or first runs, made when its pooled copy is.</summary>
    public virtual void PrepareCopy() { }
}
