using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>How far up from the contact toward the centre of mass tyre forces act; at the contact a car rolls over.</summary>
    const float TyreForceLift = 0.7f;

    /// <summary>Below this speed slip reads against 1 m/s so a car at rest does not divide by zero.</summary>
    const float SlipReferenceSpeed = 1f;

    void StepWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._wheels.Count == 0 || rb.IsKinematic || rb._jb == null) continue;
            StepCar(rb, dt);
        }
    }

    void StepCar(Rigidbody rb, float dt)
    {
        var jb = rb._jb!;
        var wheels = rb._wheels;
        bool driven = false;
        foreach (var w in wheels) if (w.MotorTorque != 0f || w._omega != 0f) { driven = true; break; }
        // A parked car asleep stays asleep; wheel forces would only keep waking it.
        if (!jb.IsActive && !driven) return;

        var com = J.V(jb.Position);
        int grounded = 0;
        // Pass 1: suspension rays from the current pose.
        foreach (var w in wheels)
        {
            if (!w._live) { w._grounded = false; continue; }
            var t = w.Transform;
            w._up = t.Up;
            w._mount = t.TransformPoint(w.Center);
            int mask = _layerMasks[w._gameObject!.Layer];
            // The ray starts a radius above the mount, so ground that rose past full compression (a car lying on
            // its belly, a kerb) still reads, as a negative extension that the spring pushes out hard.
            float reach = w.SuspensionDistance + 2f * w.Radius;
            if (RaycastIgnoring(w._mount + w._up * w.Radius, -w._up, reach, mask, rb, out var hit))
            {
                w._grounded = true;
                w._rawExtension = hit.Distance - 2f * w.Radius;
                w._extension = Math.Clamp(w._rawExtension, 0f, w.SuspensionDistance);
                w._hit.Collider = hit.Collider!;
                w._hit.Point = hit.Point;
                // A mount already inside the ground (car lying on it) gives no normal: treat as flat under the wheel.
                w._hit.Normal = hit.Normal.LengthSquared() > 0.25f ? hit.Normal : w._up;
                grounded++;
            }
            else
            {
                w._grounded = false;
                w._extension = w.SuspensionDistance;
                w._hit = default;
            }
        }

        // Pass 2: forces from one consistent state, then all applied together.
        var invI = jb.Data.InverseInertiaWorld;
        float invMass = 1f / rb.Mass;
        foreach (var w in wheels)
        {
            w._impulse = Vector3.Zero;
            w._suspensionImpulse = Vector3.Zero;
            float inertia = MathF.Max(0.5f * w.Mass * w.Radius * w.Radius, 1e-4f);
            if (!w._grounded)
            {
                SpinFree(w, inertia, dt);
                continue;
            }
            var up = w._up;
            var p = w._hit.Point;
            var n = w._hit.Normal;
            var groundBody = w._hit.Collider._body;
            var vGround = groundBody != null ? groundBody.GetPointVelocity(p) : Vector3.Zero;
            var r = p - com;
            var v = J.V(jb.Velocity) + Vector3.Cross(J.V(jb.AngularVelocity), r) - vGround;

            // Suspension: spring toward the target extension, damper on the compression speed.
            var spring = w.SuspensionSpring;
            float target = w.SuspensionDistance * (1f - Math.Clamp(spring.TargetPosition, 0f, 1f));
            float extensionSpeed = Vector3.Dot(v, up);
            float force = spring.Spring * (target - w._rawExtension) - spring.Damper * extensionSpeed;
            if (force < 0f) force = 0f;
            w._hit.Force = force;
            w.SprungMass = force / 9.81f;
            w._suspensionImpulse = up * (force * dt);

            // Tyre axes on the ground plane.
            var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * Mathf.Deg2Rad);
            var fwd = Vector3.Transform(w.Transform.Forward, steer);
            fwd -= n * Vector3.Dot(fwd, n);
            if (fwd.LengthSquared() < 1e-8f) { SpinFree(w, inertia, dt); continue; }
            fwd = Vector3.Normalize(fwd);
            // A free-rolling tyre carries no push along its rolling direction: along a strut tilted by the car's pitch
            // the spring would drive the car (one pitched by its load crept off on level ground at 3 km/h in 20 s).
            // Drive and braking along it come from the tyre's grip below.
            w._suspensionImpulse -= fwd * Vector3.Dot(w._suspensionImpulse, fwd);
            var sideRaw = Vector3.Cross(n, fwd);
            if (sideRaw.LengthSquared() < 1e-8f) { SpinFree(w, inertia, dt); continue; }
            var side = Vector3.Normalize(sideRaw);
            w._hit.ForwardDir = fwd;
            w._hit.SidewaysDir = side;
            float vf = Vector3.Dot(v, fwd);
            float vs = Vector3.Dot(v, side);
            float reference = MathF.Max(MathF.Abs(vf), SlipReferenceSpeed);

            // Effective masses of the car at the contact along each tyre axis, shared by the grounded wheels.
            var rf = Vector3.Cross(r, fwd);
            var rs = Vector3.Cross(r, side);
            float mf = 1f / ((invMass + Vector3.Dot(rf, J.MulInvInertia(invI, rf))) * grounded);
            float ms = 1f / ((invMass + Vector3.Dot(rs, J.MulInvInertia(invI, rs))) * grounded);

            // Longitudinal: the wheel spin and the car meet at the impulse that ends the slip, unless grip runs out.
            float rad = w.Radius;
            float omega0 = w._omega + w.MotorTorque / inertia * dt;
            float brakeImpulse = MathF.Max(0f, w.BrakeTorque) * dt;
            float jLock = -vf * mf;
            float holdTorque = jLock * rad - omega0 * inertia;
            float jf;
            if (brakeImpulse > 0f && MathF.Abs(holdTorque) <= brakeImpulse) jf = jLock;
            else
            {
                float b = brakeImpulse > 0f ? MathF.Sign(holdTorque) * brakeImpulse : 0f;
                jf = (omega0 * rad + b * rad / inertia - vf) / (rad * rad / inertia + 1f / mf);
            }
            float forwardSlip = (omega0 * rad - vf) / reference;
            float sidewaysSlip = vs / reference;
            float fLimit = w.ForwardFriction.Limit(forwardSlip) * force * dt;
            float sLimit = w.SidewaysFriction.Limit(sidewaysSlip) * force * dt;
            jf = Math.Clamp(jf, -fLimit, fLimit);
            float js = Math.Clamp(-vs * ms, -sLimit, sLimit);
            // Both directions share one friction budget.
            float budget = MathF.Max(fLimit, sLimit);
            float total = MathF.Sqrt(jf * jf + js * js);
            if (total > budget && total > 0f) { jf *= budget / total; js *= budget / total; }

            // The tyre's reaction on the spin, then the brake, which stops the spin but never turns it back.
            float omega = omega0 - jf * rad / inertia;
            if (brakeImpulse > 0f)
            {
                float dw = brakeImpulse / inertia;
                omega = MathF.Abs(omega) <= dw ? 0f : omega - MathF.Sign(omega) * dw;
            }
            omega -= omega * MathF.Min(w.WheelDampingRate * dt / inertia, 1f);
            w._omega = omega;
            w._spinDegrees = (w._spinDegrees + omega * dt * Mathf.Rad2Deg) % 360f;
            w._hit.ForwardSlip = forwardSlip;
            w._hit.SidewaysSlip = sidewaysSlip;

            w._impulse = fwd * jf + side * js;
            float lift = Vector3.Dot(com - p, up) * TyreForceLift;
            w._impulsePoint = p + up * lift;
        }

        foreach (var w in wheels) w._applyPending = w._grounded;
        _wheelsPending = true;
    }

    bool _wheelsPending;

    /// <summary>
    /// Wheel impulses go in a share per substep, in step with gravity, so a car at rest also reads zero velocity
    /// at the end of the step rather than the last substep's sag.
    /// </summary>
    void OnPreSubStep(Jitter2.TimeStep step)
    {
        if (!_wheelsPending) return;
        float share = 1f / World.SubstepCount;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (!w._applyPending || w._body?._jb is not { } jb) continue;
            var jSusp = J.V(w._suspensionImpulse * share);
            var pSusp = J.V(w._hit.Point);
            jb.ApplyImpulse(jSusp, pSusp, true);
            var jTyre = J.V(w._impulse * share);
            var pTyre = J.V(w._impulsePoint);
            jb.ApplyImpulse(jTyre, pTyre, true);
            var ground = w._hit.Collider?._body;
            if (ground?._jb is { MotionType: MotionType.Dynamic } gj)
            {
                var back = J.V(-(w._suspensionImpulse + w._impulse) * share);
                gj.ApplyImpulse(back, pSusp, true);
            }
        }
    }

    void EndWheelStep()
    {
        if (!_wheelsPending) return;
        _wheelsPending = false;
        for (int i = 0; i < _wheels.Count; i++) _wheels[i]._applyPending = false;
    }

    static void SpinFree(WheelCollider w, float inertia, float dt)
    {
        float omega = w._omega + w.MotorTorque / inertia * dt;
        float brake = MathF.Max(0f, w.BrakeTorque) * dt / inertia;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        omega -= omega * MathF.Min(w.WheelDampingRate * dt / inertia, 1f);
        w._omega = omega;
        w._spinDegrees = (w._spinDegrees + omega * dt * Mathf.Rad2Deg) % 360f;
        w._hit.Force = 0f;
        w.SprungMass = 0f;
    }

    // Joints

    internal void AddJoint(Joint j)
    {
        j._system = this;
        if (j._listed) return;
        j._listed = true;
        _joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Teardown();
        if (!j._listed) return;
        j._listed = false;
        _joints.Remove(j);
    }

    void StepJoints(float dt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            j.EnsureBuilt(this);
            if (j._built) j.PreStep(dt);
        }
    }

    void CheckJointBreaks(float dt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j._built) continue;
            j.Measure(dt);
            float f = j.CurrentForce.Length(), tq = j.CurrentTorque.Length();
            if (f <= j.BreakForce && tq <= j.BreakTorque) continue;
            j.Teardown();
            j._listed = false;
            _joints.RemoveAt(i--);
            var go = j._gameObject;
            if (go != null)
            {
                var comps = go._components;
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is IJointBreakHandler h && comps[k]._live)
                    {
                        try { h.OnJointBreak(f); }
                        catch (Exception ex) when (!Rethrow) { Log.Exception(Tag, ex, comps[k]); }
                    }
                }
            }
            EngineObject.Destroy(j);
        }
    }
}
