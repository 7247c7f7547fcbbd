using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.GlobalComponent;

/// <summary>
/// A street prop that stays static (no body) until something hits it hard enough or pushes it; then it gets a
/// body of its own, with its speed capped for a few seconds. Switched off by the stash, it loses the body and goes
/// back to where it stood.
/// </summary>
public class PseudoDynamicObject : Behaviour, ICollisionEnterHandler
{
    const string LogTag = "PDO";
    public const float RigidbodyClampSpeedPeriod = 5f;

    public int BodyMass = 100;
    public float StayImpulse = 1000f;
    public float MaxVelocity = 75f;
    public bool isAnimated;
    public object? animation;
    public bool IsDebug;

    [NonSerialized] Vector3 initialPosition;
    [NonSerialized] Quaternion initialRotation;
    [NonSerialized] Rigidbody? ownRigidbody;
    [NonSerialized] bool alreadyDynamic;
    [NonSerialized] Routine? clampRoutine;

    public bool IsDynamic => alreadyDynamic;
    public Rigidbody? OwnRigidbody => ownRigidbody.IsAlive() ? ownRigidbody : null;

    protected override void Awake()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        // A dynamic body needs a convex shape.
        var mesh = GetComponent<MeshCollider>();
        if (mesh != null) mesh.Convex = true;
    }

    /// <summary>Makes the prop dynamic if it is not yet, then applies the force and torque as impulses.</summary>
    public void ReplaceOnDynamic(Vector3 force, Vector3 torque)
    {
        StopAnimation();
        if (!alreadyDynamic)
        {
            alreadyDynamic = true;
            ownRigidbody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
            if (ownRigidbody != null)
            {
                ownRigidbody.Mass = BodyMass;
                clampRoutine = StartRoutine(ClampSpeed());
            }
        }
        if (!ownRigidbody.IsAlive()) return;
        ownRigidbody!.AddForce(force, ForceMode.Impulse);
        ownRigidbody.AddTorque(torque, ForceMode.Impulse);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (alreadyDynamic) return;
        var striker = collision.Rigidbody;
        if (striker == null) return;
        float impulse = collision.Impulse.Length();
        if (IsDebug) Log.Info(LogTag, string.Format("PDO collision impule = {0}", impulse));
        if (impulse < StayImpulse) return;
        StopAnimation();
        // The striker keeps going: the sudden stop against a static prop is not what a light pole does to a car.
        if (!striker.IsKinematic) striker.Velocity = collision.RelativeVelocity;
        ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
    }

    protected override void OnDisable()
    {
        // Only switching the object off resets the prop; disabling the component alone leaves it as it is.
        if (GameObject.ActiveInHierarchy) return;
        if (ownRigidbody.IsAlive())
        {
            DestroyImmediate(ownRigidbody);
            ownRigidbody = null;
            alreadyDynamic = false;
            Transform.Position = initialPosition;
            Transform.Rotation = initialRotation;
            StartAnimation();
        }
        if (clampRoutine != null) StopRoutine(clampRoutine);
        clampRoutine = null;
    }

    IEnumerator ClampSpeed()
    {
        float remaining = RigidbodyClampSpeedPeriod;
        var endOfFrame = new WaitForEndOfFrame();
        while (remaining > 0f)
        {
            yield return endOfFrame;
            if (alreadyDynamic && ownRigidbody.IsAlive())
            {
                var v = ownRigidbody!.Velocity;
                float speed = v.Length();
                if (speed > MaxVelocity) ownRigidbody.Velocity = v * (MaxVelocity / speed);
            }
            remaining -= Time.DeltaTime;
        }
        clampRoutine = null;
    }

    void StopAnimation()
    {
        if (!isAnimated) return;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    void StartAnimation()
    {
        if (!isAnimated) return;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
    }
}
