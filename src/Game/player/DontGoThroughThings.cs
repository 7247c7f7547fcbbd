using System.Numerics;
using Engine;
using Game.Character.CharacterController;

namespace Game.Character;

/// <summary>
/// Keeps a fast airborne hero from passing through thin colliders between two physics steps: the way covered
/// since the last step is ray-cast, and a solid hit puts the body back in front of it.
/// </summary>
public class DontGoThroughThings : Behaviour
{
    public const float minDeltaTime = 0.3f;
    public const float MaxSpeedAfterStop = 5f;
    const int MaxHits = 16;

    public bool sendTriggerMessage;
    public int layerMask = Physics.AllLayers;
    public float skinWidth = 0.1f;
    [NonSerialized] float minimumExtent;
    [NonSerialized] float partialExtent;
    [NonSerialized] float previousTime;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] Rigidbody? myRigidbody;
    [NonSerialized] Collider? myCollider;
    [NonSerialized] AnimationController? controller;
    [NonSerialized] Vector3 offset;
    [NonSerialized] readonly RaycastHit[] hits = new RaycastHit[MaxHits];

    protected override void Start()
    {
        offset = new Vector3(0f, 1f, 0f);
        myRigidbody = GetComponent<Rigidbody>();
        myCollider = GetComponent<CapsuleCollider>();
        controller = GetComponent<AnimationController>();
        previousPosition = BodyPosition + offset;
        if (myCollider != null)
        {
            var extents = myCollider.Bounds.Extents;
            minimumExtent = MathF.Min(MathF.Min(extents.X, extents.Y), extents.Z);
        }
        partialExtent = minimumExtent * (1f - skinWidth);
        previousTime = Time.FixedElapsed;
    }

    Vector3 BodyPosition => myRigidbody != null ? myRigidbody.Position : Transform.Position;

    protected override void FixedUpdate()
    {
        bool grounded = controller != null && controller.AnimOnGround;
        if (!grounded && Time.FixedElapsed - previousTime < minDeltaTime) Check();
        previousTime = Time.FixedElapsed;
        previousPosition = BodyPosition + offset;
    }

    void Check()
    {
        var movement = BodyPosition + offset - previousPosition;
        float length = movement.Length();
        if (length <= 0f) return;
        var direction = movement / length;
        if (!FirstHit(direction, length, out var hit)) return;

        if (hit.IsTrigger)
        {
            // The trigger was crossed within one step: let it hear the entry it would have seen.
            if (myCollider != null) hit.Collider!.GameObject.SendMessage(nameof(ITriggerEnterHandler.OnTriggerEnter), myCollider);
            return;
        }

        // The ray runs at the offset height; the body goes back by the same offset.
        var stop = hit.Point - direction * partialExtent - offset;
        if (myRigidbody != null)
        {
            myRigidbody.Position = stop;
            var v = myRigidbody.Velocity;
            if (v.LengthSquared() > MaxSpeedAfterStop * MaxSpeedAfterStop) myRigidbody.Velocity = Vector3.Normalize(v) * MaxSpeedAfterStop;
        }
        else Transform.Position = stop;
    }

    /// <summary>The nearest hit that is not part of the hero itself.</summary>
    bool FirstHit(Vector3 direction, float length, out RaycastHit first)
    {
        first = default;
        int n = Physics.RaycastNonAlloc(previousPosition, direction, hits, length, layerMask, QueryTriggerInteraction.Collide, sort: true);
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].Collider;
            if (c == null || IsOwn(c)) continue;
            first = hits[i];
            return true;
        }
        return false;
    }

    bool IsOwn(Collider c)
        => (myRigidbody != null && c.AttachedRigidbody == myRigidbody) || c.Transform.IsChildOf(Transform);
}
