/*
 * Works out how far layer 0's clips moved the root this step, over each playback's span from
 * Previous to Normalized. RootMotion blends the two sides of a fade through RootDelta, publishes
 * the deltas and velocities, then calls the move handlers, which can read them. It must run after
 * StepLayer has advanced the playbacks, since that sets the span.
 */
using System.Numerics;

namespace Engine.Animation;

// Root motion: the root's travel this frame, handed to IAnimatorMoveHandler or applied to the transform.
public sealed partial class Animator
{
    void RootMotion(float frameTime)
    {
        var ls = _layers.Length > 0 ? _layers[0] : null;
        Vector3 local = Vector3.Zero;
        float yaw = 0f;
        if (ls != null && ls.Current.State >= 0)
        {
            // The weights of both sides add up to 1: 0.1 s into a 0.4 s fade, t is 0.25, so
            // Current counts 0.75 and Next 0.25.
            float t = ls.InTransition && ls.TransitionDuration > 0f ? Mathf.Clamp01(ls.TransitionElapsed / ls.TransitionDuration) : 0f;
            RootDelta(ls.Current, ls.InTransition ? 1f - t : 1f, ref local, ref yaw);
            if (ls.InTransition) RootDelta(ls.Next, t, ref local, ref yaw);
        }
        var tr = Transform;
        DeltaPosition = tr.Rotation.Rotate(local * tr.LossyScale);
        DeltaRotation = yaw != 0f ? Quaternions.AngleAxis(yaw, Vectors.Up) : Quaternion.Identity;
        // frameTime is the update's deltaTime before Speed, and a zero step gives zero velocity
        // instead of a division by zero.
        Velocity = frameTime > 0f ? DeltaPosition / frameTime : Vector3.Zero;
        AngularVelocity = frameTime > 0f ? new Vector3(0f, yaw * Mathf.Deg2Rad / frameTime, 0f) : Vector3.Zero;

        bool handled = false;
        var comps = GameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimatorMoveHandler h || comps[i].IsDestroyed) continue;
            // Set before the call, so a handler that throws still keeps the built-in motion from
            // being applied.
            handled = true;
            try { h.OnAnimatorMove(); }
            catch (Exception e) when (!(EngineRuntime.Current?.RethrowHandlerExceptions ?? true)) { Log.Exception("Animator", e, comps[i]); }
        }
        if (!handled && ApplyRootMotion && (DeltaPosition != Vector3.Zero || yaw != 0f)) ApplyBuiltinRootMotion();
    }

    void RootDelta(Playback pb, float stateWeight, ref Vector3 local, ref float yaw)
    {
        if (stateWeight <= 0f) return;
        float prev = pb.Previous, cur = pb.Normalized;
        // Paused or backward playback adds no root motion.
        if (cur <= prev) return;
        for (int i = 0; i < pb.LeafCount; i++)
        {
            var cp = _plan!.Clips[pb.LeafSlot[i]];
            var clip = cp.Clip;
            if (!clip.HasRootMotion) continue;
            float w = stateWeight * pb.LeafWeight[i];
            float len = cp.Length;
            Vector3 d;
            float dy;
            if (!cp.Loop)
            {
                // Clamping stops the travel at the clip's end: from 1.2 to 1.3 both times become
                // len and the segment is zero.
                float a = Mathf.Clamp01(prev) * len, b = Mathf.Clamp01(cur) * len;
                d = Segment(clip, a, b, out dy);
            }
            else
            {
                float fp = MathF.Floor(prev), fc = MathF.Floor(cur);
                float a = (prev - fp) * len, b = (cur - fc) * len;
                if (fp == fc) d = Segment(clip, a, b, out dy);
                else
                {
                    // A looping span is cut at each wrap: from 0.9 to 2.2 it adds 0.9 to 1, one
                    // whole cycle, then 0 to 0.2.
                    d = Segment(clip, a, len, out dy);
                    float cycles = fc - fp - 1f;
                    if (cycles > 0f) { d += cycles * Segment(clip, 0f, len, out float cy); dy += cycles * cy; }
                    d += Segment(clip, 0f, b, out float ty);
                    dy += ty;
                }
            }
            local += w * d;
            yaw += w * dy;
        }
    }

    /// <summary>Root displacement between two clip times, in the frame the root faced at the first.</summary>
    static Vector3 Segment(AnimationClip clip, float a, float b, out float yaw)
    {
        float ya = clip.SampleRootYaw(a);
        yaw = clip.SampleRootYaw(b) - ya;
        var d = clip.SampleRootPosition(b) - clip.SampleRootPosition(a);
        return ya != 0f ? Quaternions.AngleAxis(-ya, Vectors.Up).Rotate(d) : d;
    }
}
