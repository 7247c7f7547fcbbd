using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Character;
using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// The root of a pooled NPC. It owns the body's parts and hands the behaviour to exactly one pooled controller at
/// a time, chosen by type; it answers alarms, cheers at the hero close by, and goes back to the pool once its
/// sector is no longer active.
/// </summary>
public class BaseNPC : Behaviour, IInitable, IPreparedCopy
{
    public enum NPCControllerType { None = -1, Simple = 0, Smart = 1, Pedestrian = 2 }

    /// <summary>A controller template of one type; the first link of a type is used.</summary>
    [Serializable]
    public class NPCControllerLink
    {
        public NPCControllerType ControllerType;
        public BaseControllerNPC? Controller;
    }

    public const float ToCheckSectorTime = 1f;
    const int CheerCollidersCapacity = 16;
    static readonly int CheerHash = Animator.StringToHash("Cheer");

    public NPCControllerLink[] Controllers = [];
    /// <summary>The controller used when calm; spawners change it.</summary>
    public NPCControllerType QuietControllerType = NPCControllerType.None;
    public Rigidbody? NPCRigidbody;
    public Animator? NPCAnimator;
    /// <summary>The model object; it carries the main collider, and ragdolls copy their pose from it.</summary>
    public GameObject? RootModel;
    public SpecificNPCLinks? SpecificNpcLinks;
    public BaseStatusNPC? StatusNpc;
    public TalkingObject? NPCPhrases;
    public WaterSensor? WaterSensor;
    /// <summary>Radius within which the NPC cheers at the hero; 0 never cheers.</summary>
    public float findHeroRadius;
    public bool heroFound;

    [NonSerialized] NPCControllerType currentControllerType = NPCControllerType.None;
    [NonSerialized] BaseControllerNPC? currentNpcController;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] float toCheckSectorTimer;
    [NonSerialized] Collider[] colliders = new Collider[CheerCollidersCapacity];

    public BaseControllerNPC? CurrentController => currentNpcController.IsAlive() ? currentNpcController : null;
    public NPCControllerType CurrentControllerType => currentControllerType;

    protected override void Awake()
    {
        if (WaterSensor == null) WaterSensor = GetComponentInChildren<WaterSensor>(includeInactive: true);
        slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, 1f);
    }

    /// <summary>Taken from the pool: the quiet controller, and a second before the first sector check.</summary>
    public virtual void Init()
    {
        ChangeController(QuietControllerType);
        toCheckSectorTimer = ToCheckSectorTime;
    }

    public virtual void DeInit() => DeInitCurrentController();

    /// <summary>
    /// The animator is made ready for every controller the NPC can switch to, and the pools those controllers and
    /// its weapons come from exist, so takes and switches allocate nothing (a bystander's first fight made the
    /// pool of its weapons in play).
    /// </summary>
    public void PrepareCopy()
    {
        slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, 1f);
        if (PoolManager.InstanceOrNull is { } pool)
        {
            foreach (var link in Controllers) pool.PreparePool(link?.Controller);
            pool.PreparePool(SpecificNpcLinks?.UsingWeapons);
        }
        if (NPCAnimator == null) return;
        foreach (var link in Controllers)
            if (link?.Controller?.AnimatorWithController?.RuntimeAnimatorController is { } other) NPCAnimator.Prepare(other);
    }

    /// <summary>An alarm about the disturber: unless it is a friend, the NPC turns smart and goes for it, and calms down later by itself.</summary>
    public virtual void OnAlarm(HitEntity disturber)
    {
        if (StatusNpc == null) return;
        if (FactionsManager.Instance.GetRelations(disturber.Faction, StatusNpc.Faction) == Relations.Friendly) return;
        ChangeController(NPCControllerType.Smart);
        if (CurrentController is not SmartHumanoidController smart) return;
        smart.AddPersonalTarget(disturber);
        smart.InitBackToDummyLogic();
    }

    public void TryTalk(TalkingObject.PhraseType type) => NPCPhrases?.TalkPhraseOfType(type);

    public virtual BaseControllerNPC? ChangeController(NPCControllerType newControllerType)
        => ChangeController(newControllerType, out _);

    /// <summary>
    /// Switches to the controller of that type, taken from the pool, and gives back the one it had. Asking for the
    /// type already running keeps the same controller.
    /// </summary>
    public virtual BaseControllerNPC? ChangeController(NPCControllerType newControllerType, out BaseControllerNPC? controller)
    {
        if (newControllerType == currentControllerType)
        {
            controller = CurrentController;
            return controller;
        }
        // Looked up before the old controller goes back, so a missing link never leaves the NPC without one.
        var template = LinkOf(newControllerType);
        if (template == null)
            throw new InvalidOperationException("Controller type '" + newControllerType + "' for NPC '" + Name + "' not assigned!");
        DeInitCurrentController();
        InitController(template);
        currentControllerType = newControllerType;
        controller = CurrentController;
        return controller;
    }

    BaseControllerNPC? LinkOf(NPCControllerType type)
    {
        foreach (var link in Controllers)
            if (link != null && link.ControllerType == type) return link.Controller;
        return null;
    }

    public void DeInitCurrentController()
    {
        var controller = CurrentController;
        if (controller != null)
        {
            controller.DeInit();
            PoolManager.Instance.ReturnToPool(controller.GameObject);
        }
        currentNpcController = null;
        currentControllerType = NPCControllerType.None;
    }

    public void InitController(BaseControllerNPC newController)
    {
        var copy = PoolManager.Instance.GetFromPool(newController, Transform.Position, Transform.Rotation);
        copy.Transform.SetParent(Transform, true);
        currentNpcController = copy;
        copy.Init(this);
    }

    protected override void FixedUpdate()
    {
        slowUpdateProc!.ProceedOnFixedUpdate();
        Cheer();
    }

    void Cheer()
    {
        heroFound = false;
        if (findHeroRadius > 0f)
        {
            var position = Transform.Position;
            int n = Physics.OverlapSphereNonAlloc(position, findHeroRadius, colliders);
            for (int i = 0; i < n; i++)
            {
                var root = colliders[i].Transform.Root;
                if (!root.GameObject.CompareTag("Player")) continue;
                heroFound = true;
                var look = root.Position - position;
                look.Y = 0f;
                if (look.LengthSquared() > 1e-6f) Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up);
            }
        }
        NPCAnimator?.SetBool(CheerHash, heroFound);
    }

    void SlowUpdate()
    {
        if (toCheckSectorTimer > 0f)
        {
            toCheckSectorTimer -= slowUpdateProc!.DeltaTime;
            return;
        }
        // A scene without a sector grid keeps its NPCs.
        var sectors = SectorManager.InstanceOrNull;
        if (sectors != null && !sectors.IsInActiveSector(Transform.Position)) PoolManager.Instance.ReturnToPool(GameObject);
    }
}
