using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.Vehicle;

namespace Game.Traffic;

public partial class Autopilot
{
    protected override void FixedUpdate()
    {
        if (!isWorking || !rootBody.IsAlive()) return;
        if (drivableVehicle != null && drivableVehicle.DeepInWater)
        {
            Drowning();
            return;
        }
        float dt = Time.DeltaTime;
        slowUpdateProc!.Proceed(dt);
        speed = Vector3.Dot(rootBody!.Velocity, rootBody.Transform.Forward);
        DetectStack(dt);
        if (tactic == Tactic.Chase) ChaseStep(dt);
        else WaypointTourStep(dt);
        if (isWorking) drivableVehicle?.ApplyStabilization(dt * StabilizationForce);
        DropSensorsStatus();
    }

    // Slow driving adds up to being stuck; driving at walking pace or faster starts the count again.
    void DetectStack(float dt)
    {
        if (isStacked) return;
        if (rootBody!.Velocity.Length() * 3.6f >= StackVelocity)
        {
            stackTimer = 0f;
            return;
        }
        stackTimer += dt;
        if (stackTimer > StackTimeToAction) isStacked = true;
    }

    void ChaseStep(float dt)
    {
        target = ChaseTarget(out _);
        float throttle = 0f, steering = 0f;
        if (target.IsAlive())
        {
            var me = rootBody!.Position;
            var at = target!.Position;
            float d = Horizontal(at - me).Length();
            if (d < MaxDistanceToDrop && target.Velocity.Length() < MaxTargetVelocityToDrop / 3.6f)
            {
                DropStep(ref throttle, ref steering);
                if (!isWorking) return;
            }
            else PursuitStep(at, d, ref throttle, ref steering);
        }
        ThrottleFixedUpdate(throttle, dt);
        SteeringFixedUpdate(steering, dt);
        if (exitBlockTime > 0f) exitBlockTime -= dt;
    }

    // Next to a hero who stands still: turn parallel to it, stop, and let the crew out once the door is free.
    void DropStep(ref float throttle, ref float steering)
    {
        var local = rootBody!.Transform.InverseTransformDirection(target!.Transform.Forward);
        steering = local.X;
        ProceedSensors(ref throttle, ref steering, 0f);
        if (speed >= 5f || exitBlockTime > 0f) return;
        exitBlockTime = ExitBlockedCheckFreq;
        if (!CanDrop()) return;
        if (drivableVehicle is DrivableTank) return;
        isWorking = false;
        DropPassangers();
    }

    bool CanDrop()
    {
        var car = drivableVehicle;
        if (car == null || car.DeepInWater) return false;
        if (car.IsDoorBlockedOffset(DropPassengersBlockingLayer, Transform, out _, true)) return false;
        return !WaterOnPath();
    }

    /// <summary>True when the planned path runs into water within the check distance: the crew would step into it.</summary>
    bool WaterOnPath()
    {
        if (NavMeshAgent == null || !NavMeshAgent.IsActiveAndEnabled || waterMask == 0) return false;
        return NavMeshAgent.SamplePathPosition(NavMesh.AllAreas & ~waterMask, DropPathCheckDistance, out var hit) && (hit.Mask & waterMask) != 0;
    }

    void PursuitStep(Vector3 targetPosition, float d, ref float throttle, ref float steering)
    {
        var aim = targetPosition + target!.Transform.Forward * TargetForwardShift;
        var me = rootBody!.Position;
        Vector3 direction;
        if (d > NavigatorToUseDistance)
        {
            SetDestination(aim, DestinationTimeOut);
            direction = NavigatorDirection();
            if (direction == Vector3.Zero && NearestDrivePoint(me, out var street))
            {
                // Off its streets the navigator says nothing: back over the kerb to the nearest street first.
                RecoverStep(street - me, ref throttle, ref steering);
                return;
            }
            // Without a path the navigator says nothing either: head straight for the point then.
            if (direction == Vector3.Zero) direction = Direction(aim - me);
        }
        else direction = Direction(aim - me);
        float toAim = Horizontal(aim - me).Length();
        float wanted = MathF.Min(SteerAlong(direction, ref steering, reduceBackwards: true), SafeSpeed(me, direction, toAim));
        if (toAim < CheckChaseDistance) wanted = 0f;
        ProceedSensors(ref throttle, ref steering, wanted);
        ProceedStack(ref throttle, ref steering);
    }

    /// <summary>
    /// The speed, km/h, from which the car can still brake into its next turns and take each within its grip:
    /// the turn it is making now, the path's next corners, and the stop at a slow target's aim point. At full
    /// speed into a junction it would slide across the pavement into the block beyond.
    /// </summary>
    float SafeSpeed(Vector3 me, Vector3 direction, float toAim)
    {
        float limit = TurnSpeed(Angle(Horizontal(rootBody!.Velocity), direction), 0f);
        var agent = NavMeshAgent;
        if (agent != null && agent.HasPath)
        {
            var corners = agent.Path.Corners;
            float toCorner = corners.Length > 1 ? Horizontal(corners[1] - me).Length() : 0f;
            for (int i = 1; i + 1 < corners.Length && i <= CornerLookAhead; i++)
            {
                if (i > 1) toCorner += Horizontal(corners[i] - corners[i - 1]).Length();
                limit = MathF.Min(limit, TurnSpeed(Angle(corners[i] - corners[i - 1], corners[i + 1] - corners[i]), toCorner));
            }
        }
        // Coming in on a hero who stands still: slow enough to stop beside it, not past it on the far kerb.
        float targetSpeed = target!.Velocity.Length();
        float approach = (MathF.Sqrt(2f * CornerBraking * MathF.Max(toAim - CheckChaseDistance, 0f)) + targetSpeed) * 3.6f;
        return MathF.Max(MathF.Min(limit, approach), RecoverySpeed);
    }

    /// <summary>Speed, km/h, from which braking over the distance leaves a turn of the given angle within the grip.</summary>
    static float TurnSpeed(float turnDegrees, float distance)
    {
        if (turnDegrees < CornerFreeAngle) return float.PositiveInfinity;
        float atCorner = CornerGrip * CornerRadius * 90f / turnDegrees;
        return MathF.Sqrt(atCorner + 2f * CornerBraking * distance) * 3.6f;
    }

    // Degrees between two horizontal directions; 0 when either is too short to tell.
    static float Angle(Vector3 a, Vector3 b)
    {
        a = Horizontal(a);
        b = Horizontal(b);
        float lengths = a.Length() * b.Length();
        if (lengths < Epsilon) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Toward a street point nose first when it lies ahead, tail first when it lies behind, at a kerb-climbing
    /// speed: the throttle regulates to it like any other wanted speed, so the sensors and the stuck recovery still act.
    /// </summary>
    void RecoverStep(Vector3 toStreet, ref float throttle, ref float steering)
    {
        var local = rootBody!.Transform.InverseTransformDirection(Horizontal(toStreet));
        float len = local.Length();
        steering = len < Epsilon ? 0f : local.X / len;
        // Reversing with the wheels turned toward the point swings the tail toward it.
        bool ahead = local.Z >= 0f;
        ProceedSensors(ref throttle, ref steering, ahead ? RecoverySpeed : -RecoverySpeed);
        ProceedStack(ref throttle, ref steering);
    }

    /// <summary>The nearest point of the areas the car drives on, when it plans over some and one lies near.</summary>
    bool NearestDrivePoint(Vector3 from, out Vector3 point)
    {
        point = from;
        var agent = NavMeshAgent;
        if (agent == null || agent.IsOnNavMesh || agent.AreaMask == NavMesh.AllAreas) return false;
        if (!NavMesh.SamplePosition(from, out var hit, RecoverySearchDistance, agent.AreaMask)) return false;
        point = hit.Position;
        return true;
    }

    void WaypointTourStep(float dt)
    {
        if (waypoints == null || waypoints.Length == 0) return;
        var current = waypoints[waypointIndex];
        if (current != null && Vector3.Distance(rootBody!.Position, current.Position) < CheckDistance)
        {
            waypointIndex = (waypointIndex + 1) % waypoints.Length;
            if (waypoints[waypointIndex] != null) SetDestination(waypoints[waypointIndex].Position, DestinationTimeOut);
        }
        float throttle = 0f, steering = 0f;
        SteerAlong(NavigatorDirection(), ref steering, reduceBackwards: false);
        ProceedSensors(ref throttle, ref steering, cruiseVel);
        ProceedStack(ref throttle, ref steering);
        ThrottleFixedUpdate(throttle, dt);
        SteeringFixedUpdate(steering, dt);
    }

    Vector3 NavigatorDirection() => NavMeshAgent != null && NavMeshAgent.IsActiveAndEnabled ? Direction(NavMeshAgent.DesiredVelocity) : Vector3.Zero;

    static Vector3 Direction(Vector3 v)
    {
        float len = v.Length();
        return len < Epsilon ? Vector3.Zero : v / len;
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Steering toward a direction; one pointing backwards gets full lock (and a tenth of the speed when asked).</summary>
    float SteerAlong(Vector3 direction, ref float steering, bool reduceBackwards)
    {
        var t = rootBody!.Transform;
        var local = t.InverseTransformDirection(direction);
        float len = local.Length();
        steering = len < Epsilon ? 0f : local.X / len;
        if (Vector3.Dot(direction, t.Forward) >= 0f) return cruiseVel;
        steering = local.X >= 0f ? 1f : -1f;
        return reduceBackwards ? cruiseVel * 0.1f : cruiseVel;
    }

    /// <summary>The sensors ease off the speed and veto turns; throttle follows the wanted speed in km/h.</summary>
    protected void ProceedSensors(ref float throttle, ref float steering, float wantedSpeed)
    {
        throttle = 0f;
        if (isStacked) return;
        if (frontS) wantedSpeed = speed * 3.6f * 0.95f;
        if (rightBlockS) steering = Math.Clamp(steering, -1f, 0f);
        if (leftBlockS) steering = Math.Clamp(steering, 0f, 1f);
        if (leftS && !rightBlockS) steering += 0.5f;
        else if (rightS && !leftBlockS) steering -= 0.5f;
        throttle = Math.Clamp((wantedSpeed - speed * 3.6f) / SpeedAccuracy, -1f, 1f);
        steering = Math.Clamp(steering, -1f, 1f);
    }

    /// <summary>Stuck: reverse with the wheels against the last turn, then a second forward the other way.</summary>
    protected void ProceedStack(ref float throttle, ref float steering)
    {
        if (!isStacked) return;
        bool newSign;
        if (stackTimer > 0f)
        {
            stackTimer -= Time.DeltaTime;
            newSign = stackSteerSign == 0;
        }
        else
        {
            isStacked = false;
            stackSteerSign = 0;
            newSign = true;
        }
        throttle = -1f;
        if (newSign) stackSteerSign = steering >= 0f ? -1 : 1;
        steering = stackSteerSign;
        float t = stackTimer;
        if (t - MathF.Truncate(t / 2f) <= OneWayTime)
        {
            throttle = 1f;
            steering = -stackSteerSign;
        }
    }

    protected void ThrottleFixedUpdate(float throttle, float dt)
    {
        float force = throttle * PullForce * dt;
        if (throttle * speed < 0f) force *= OnBrakeForceMultiplier;
        rootBody!.AddRelativeForce(new Vector3(0f, 0f, force));
        if (wheels.Count == 0) return;
        float torque = dt * throttle * EngineTorque / wheels.Count;
        for (int i = 0; i < wheels.Count; i++) wheels[i].MotorTorque = torque;
    }

    protected void SteeringFixedUpdate(float steering, float dt)
    {
        float sign = speed < 0f ? -1f : 1f;
        float torque = sign * steering * RotateForce * dt;
        if (drivableVehicle is DrivableTank) torque *= TankRotateMultiplier;
        rootBody!.AddRelativeTorque(new Vector3(0f, torque, 0f));
        if (steeringWheels == null) return;
        float top = 1.2f * (drivableVehicle?.MaxSpeed ?? SpeedLimit) / 3.6f;
        float lockShare = top > 0f ? MathF.Max(0f, 1f - MathF.Abs(speed) / top) : 0f;
        var steered = steeringWheels.Wheels;
        for (int i = 0; i < steered.Count; i++) steered[i].SteerAngle = steering * SteerMaxAngle * lockShare;
    }

    // Sensors

    /// <summary>Sizes and places the five boxes from the vehicle's width and height.</summary>
    public void InitSensors()
    {
        var part = drivableVehicle?.VehicleSpecificPrefab;
        float w = part?.MaxWidth ?? 2f, h = part?.MaxHeight ?? 2f;
        float front = w * 0.5f, side = w * 0.25f;
        SetWidth(CollisionTrigger.Sensor.Front, front, 0f);
        SetWidth(CollisionTrigger.Sensor.Right, side, (front + side) * 0.5f);
        SetWidth(CollisionTrigger.Sensor.Left, side, -(front + side) * 0.5f);
        float blocking = sensors.TryGetValue(CollisionTrigger.Sensor.LeftBlocking, out var lb) ? lb.Size.X : 0f;
        SetWidth(CollisionTrigger.Sensor.RightBlocking, null, (w + blocking) * 0.5f);
        SetWidth(CollisionTrigger.Sensor.LeftBlocking, null, -(w + blocking) * 0.5f);
        foreach (var box in sensors.Values)
        {
            box.Size = box.Size with { Y = h };
            box.Center = box.Center with { Y = h * 0.5f };
        }
        UpdateSensors();
    }

    void SetWidth(CollisionTrigger.Sensor sensor, float? width, float x)
    {
        if (!sensors.TryGetValue(sensor, out var box)) return;
        if (width is float wd) box.Size = box.Size with { X = wd };
        box.Center = box.Center with { X = x };
    }

    /// <summary>Every box reaches forward from its origin, longer with speed.</summary>
    public void UpdateSensors()
    {
        float v = MathF.Min(MathF.Abs(speed), MaxSensorVelocity) * SensorSizeVelocityFactor;
        foreach (var (sensor, box) in sensors)
        {
            float length = v * SensorsExpanders[sensor] + SensorsShift[sensor];
            box.Size = box.Size with { Z = length };
            box.Center = box.Center with { Z = length * 0.5f };
        }
    }

    /// <summary>A sensor reports a body in its box; one pulling away fast enough for its distance is let be.</summary>
    public void OnSensorStay(Collider other, CollisionTrigger.Sensor sensor)
    {
        if (!isWorking || !rootBody.IsAlive()) return;
        var body = other.AttachedRigidbody;
        if (body == rootBody) return;
        if (body != null)
        {
            float r = Vector3.Dot(body.Velocity - rootBody!.Velocity, rootBody.Transform.Forward);
            float d = Vector3.Distance(body.Position, rootBody.Position);
            if (r > 5f - d) return;
        }
        switch (sensor)
        {
            case CollisionTrigger.Sensor.Front: frontS = true; break;
            case CollisionTrigger.Sensor.Right: rightS = true; break;
            case CollisionTrigger.Sensor.Left: leftS = true; break;
            case CollisionTrigger.Sensor.RightBlocking: rightBlockS = true; break;
            case CollisionTrigger.Sensor.LeftBlocking: leftBlockS = true; break;
        }
    }

    public bool SensorFlag(CollisionTrigger.Sensor sensor) => sensor switch
    {
        CollisionTrigger.Sensor.Front => frontS,
        CollisionTrigger.Sensor.Right => rightS,
        CollisionTrigger.Sensor.Left => leftS,
        CollisionTrigger.Sensor.RightBlocking => rightBlockS,
        _ => leftBlockS,
    };

    public void DropSensorsStatus() => frontS = leftS = leftBlockS = rightS = rightBlockS = false;

    /// <summary>The box of a sensor, or none.</summary>
    public BoxCollider? SensorBox(CollisionTrigger.Sensor sensor) => sensors.GetValueOrDefault(sensor);
}
