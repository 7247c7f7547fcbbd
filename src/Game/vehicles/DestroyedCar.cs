/*
 * Scatters a wreck's wheels and later reassembles it for reuse from the pool. Init records each
 * wheel's local pose on first use, then detaches the wheels and pushes them outwards.
 * DeInitWithDelay waits, restores the wheels from those records and returns the wreck, so Init has
 * to come first.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>A wreck: its wheels fly off, and after a delay it is put back together and returned to the pool.</summary>
public class DestroyedCar : Behaviour
{
    [Serializable]
    public sealed class StartedTranform
    {
        public GameObject? Object;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
    }

    public List<Rigidbody> LeftWheels = new();
    public List<Rigidbody> RightWheels = new();
    public float WheelPushStrength = 10f;
    public List<StartedTranform> StartedTranforms = new();

    public void Init()
    {
        // Recorded only once, while the wheels are still attached; a reused wreck keeps the same
        // rest poses and gains no duplicates.
        if (StartedTranforms.Count == 0)
        {
            Record(LeftWheels);
            Record(RightWheels);
        }
        var right = Transform.Right;
        Push(LeftWheels, -right);
        Push(RightWheels, right);
    }

    void Record(List<Rigidbody> wheels)
    {
        foreach (var w in wheels)
            StartedTranforms.Add(new StartedTranform { Object = w.GameObject, LocalPosition = w.Transform.LocalPosition, LocalRotation = w.Transform.LocalRotation });
    }

    void Push(List<Rigidbody> wheels, Vector3 direction)
    {
        foreach (var w in wheels)
        {
            w.Transform.SetParent(null, true);
            // Wheels ride the wreck kinematic until they come loose.
            w.IsKinematic = false;
            w.AddForce(direction * WheelPushStrength);
        }
    }

    public void DeInitWithDelay(float delay) => StartRoutine(DeInitAfter(delay));

    IEnumerator DeInitAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        foreach (var s in StartedTranforms)
        {
            // A wheel destroyed while it lay loose is skipped, and the rest are still restored.
            if (!s.Object.IsAlive()) continue;
            var t = s.Object!.Transform;
            t.SetParent(Transform, false);
            t.LocalPosition = s.LocalPosition;
            t.LocalRotation = s.LocalRotation;
            if (s.Object.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        }
        // Comes last, so the wheels are children again and go back to the pool with the wreck.
        PoolManager.Instance.ReturnToPool(GameObject);
    }
}
