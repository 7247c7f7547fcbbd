/*
 * Builds the frame's pose in scratch arrays and writes it to the bones at the end. For each layer,
 * Accumulate sums weighted clip samples into the _layer arrays and their total weight into the _w
 * arrays. BaseBone then completes the first layer from the bind pose, and OverrideBone mixes each
 * later layer into the _out arrays, which carry the result upward. Layers must therefore run in
 * ascending order, and WritePose must come last.
 */
using System.Numerics;

namespace Engine.Animation;

// The pose: clips sampled per layer, blended over the bind pose and the layers below, written to the bones.
public sealed partial class Animator
{
    void EvaluatePose()
    {
        var plan = _plan!;
        int n = _bones.Length;
        for (int l = 0; l < _layers.Length; l++)
        {
            var ls = _layers[l];
            float lw = l == 0 ? 1f : ls.Weight;
            if (lw <= 0f || ls.Current.State < 0) continue;
            // The sums and weights are shared by all layers, so leftovers from the layer below
            // would leak into this one.
            Array.Clear(_layerPos); Array.Clear(_layerRot); Array.Clear(_layerScale); Array.Clear(_layerActive);
            Array.Clear(_wPos); Array.Clear(_wRot); Array.Clear(_wScale); Array.Clear(_wActive);
            // Progress of the crossfade: 0.1 s into a 0.25 s transition gives t = 0.4, so Current
            // weighs 0.6 and Next 0.4.
            float t = ls.InTransition && ls.TransitionDuration > 0f ? Mathf.Clamp01(ls.TransitionElapsed / ls.TransitionDuration) : 0f;
            Accumulate(ls.Current, ls.InTransition ? 1f - t : 1f);
            if (ls.InTransition) Accumulate(ls.Next, t);
            var mask = plan.Layers[l].Mask;
            for (int b = 0; b < n; b++)
            {
                int ch = plan.BoneChannels[b];
                if (ch == 0) continue;
                // The base layer ignores its mask and visits bones that only upper layers drive
                // too, so OverrideBone finds a bind pose to blend over.
                if (l == 0) { BaseBone(b); continue; }
                if (mask != null && !mask[b]) continue;
                OverrideBone(b, lw);
            }
        }
        WritePose();
    }

    /// <summary>
    /// The weight is summed per bone and channel because clips need not drive the same bones. A
    /// total below 1 tells the blend step how much is still uncovered.
    /// </summary>
    void Accumulate(Playback pb, float stateWeight)
    {
        if (stateWeight <= 0f) return;
        var plan = _plan!;
        for (int i = 0; i < pb.LeafCount; i++)
        {
            float w = stateWeight * pb.LeafWeight[i];
            if (w <= 0f) continue;
            int slot = pb.LeafSlot[i];
            var cp = plan.Clips[slot];
            // Leaves share one normalized time, so clips of different lengths stay in phase: at
            // 0.5 each is halfway through.
            float time = ClipTime(cp, pb.Normalized);
            var cursors = _cursors[slot];
            var curves = cp.Curves;
            var bindings = cp.Bindings;
            for (int k = 0; k < bindings.Length; k++)
            {
                ref readonly var bd = ref bindings[k];
                // A binding's curves lie side by side from FirstCurve: three for position or
                // scale, four for rotation in x, y, z, w order, one for active.
                int c = bd.FirstCurve, b = bd.Bone;
                switch (bd.Kind)
                {
                    case ChannelKind.Position:
                        _layerPos[b] += w * new Vector3(curves[c].Evaluate(time, ref cursors[c]), curves[c + 1].Evaluate(time, ref cursors[c + 1]), curves[c + 2].Evaluate(time, ref cursors[c + 2]));
                        _wPos[b] += w;
                        break;
                    case ChannelKind.Rotation:
                        var q = new Quaternion(curves[c].Evaluate(time, ref cursors[c]), curves[c + 1].Evaluate(time, ref cursors[c + 1]),
                            curves[c + 2].Evaluate(time, ref cursors[c + 2]), curves[c + 3].Evaluate(time, ref cursors[c + 3]));
                        AddRotation(ref _layerRot[b], q, w);
                        _wRot[b] += w;
                        break;
                    case ChannelKind.Scale:
                        _layerScale[b] += w * new Vector3(curves[c].Evaluate(time, ref cursors[c]), curves[c + 1].Evaluate(time, ref cursors[c + 1]), curves[c + 2].Evaluate(time, ref cursors[c + 2]));
                        _wScale[b] += w;
                        break;
                    default:
                        _layerActive[b] += w * curves[c].Evaluate(time, ref cursors[c]);
                        _wActive[b] += w;
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Looping clips wrap: 2.25 in a 2 s clip reads at 0.5 s, and -0.25 at 1.5 s, because Floor
    /// rounds down. Other clips hold their first or last frame.
    /// </summary>
    static float ClipTime(ClipPlan cp, float normalized)
    {
        if (cp.Loop)
        {
            float f = normalized - MathF.Floor(normalized);
            return f * cp.Length;
        }
        return Mathf.Clamp01(normalized) * cp.Length;
    }

    /// <summary>
    /// Leaves acc unnormalised, so callers finish with NormalizeOr. Since q and -q are the same
    /// rotation, flipping the sign stops near-equal samples from cancelling out.
    /// </summary>
    static void AddRotation(ref Quaternion acc, Quaternion q, float w)
    {
        // Keep every sample on the accumulator's hemisphere.
        if (acc.X * q.X + acc.Y * q.Y + acc.Z * q.Z + acc.W * q.W < 0f) w = -w;
        acc = new Quaternion(acc.X + q.X * w, acc.Y + q.Y * w, acc.Z + q.Z * w, acc.W + q.W * w);
    }

    static Quaternion NormalizeOr(Quaternion q, Quaternion fallback)
    {
        float len2 = q.LengthSquared();
        // A sum too short to have a direction, or one holding NaN, fails this test and yields the
        // fallback.
        return len2 > 1e-12f ? q * (1f / MathF.Sqrt(len2)) : fallback;
    }

    /// <summary>Base layer: what the clips leave uncovered reads as the bind pose.</summary>
    void BaseBone(int b)
    {
        float w = _wPos[b];
        // With w at 1 or more the sum is divided back to a mean; below that, the bind pose
        // supplies the rest. A clip at weight 0.5 with x = 2 over a bind x of 1 gives 1 + 0.5 =
        // 1.5.
        _outPos[b] = w >= 1f ? _layerPos[b] / w : _layerPos[b] + _defPos[b] * (1f - w);
        w = _wRot[b];
        var r = _layerRot[b];
        if (w < 1f) AddRotation(ref r, _defRot[b], 1f - w);
        _outRot[b] = NormalizeOr(r, _defRot[b]);
        w = _wScale[b];
        _outScale[b] = w >= 1f ? _layerScale[b] / w : _layerScale[b] + _defScale[b] * (1f - w);
        w = _wActive[b];
        _outActive[b] = w >= 1f ? _layerActive[b] / w : _layerActive[b] + (_defActive[b] ? 1f : 0f) * (1f - w);
    }

    /// <summary>Upper layers: blend over what lies below by the layer weight, where their clips drive the bone.</summary>
    void OverrideBone(int b, float lw)
    {
        float w = _wPos[b];
        // Zero weight means no playing clip of this layer drives the channel, so the value from
        // below stands.
        if (w > 0f)
        {
            // The share this layer's clips leave uncovered comes from the pose below, not the bind
            // pose; the layer weight is applied afterwards.
            var v = w >= 1f ? _layerPos[b] / w : _layerPos[b] + _outPos[b] * (1f - w);
            _outPos[b] = Vector3.Lerp(_outPos[b], v, lw);
        }
        w = _wRot[b];
        if (w > 0f)
        {
            var r = _layerRot[b];
            if (w < 1f) AddRotation(ref r, _outRot[b], 1f - w);
            r = NormalizeOr(r, _outRot[b]);
            if (lw < 1f)
            {
                // Normalised lerp: layer weights change slowly, and it costs a fraction of a slerp.
                var o = _outRot[b];
                // The pose below counts as 1, so r needs lw / (1 - lw) to reach its share: for lw
                // = 0.25 that is 1/3, and 1 to 1/3 is 0.75 to 0.25. The lw < 1 test above keeps
                // the divisor from reaching zero.
                AddRotation(ref o, r, lw / (1f - lw));
                r = NormalizeOr(o, r);
            }
            _outRot[b] = r;
        }
        w = _wScale[b];
        if (w > 0f)
        {
            var v = w >= 1f ? _layerScale[b] / w : _layerScale[b] + _outScale[b] * (1f - w);
            _outScale[b] = Vector3.Lerp(_outScale[b], v, lw);
        }
        w = _wActive[b];
        if (w > 0f)
        {
            float v = w >= 1f ? _layerActive[b] / w : _layerActive[b] + _outActive[b] * (1f - w);
            _outActive[b] = Mathf.Lerp(_outActive[b], v, lw);
        }
    }

    /// <summary>
    /// Touches just the channels some clip in the plan drives, so values set elsewhere on the
    /// others survive.
    /// </summary>
    void WritePose()
    {
        var plan = _plan!;
        for (int b = 0; b < _bones.Length; b++)
        {
            var t = _bones[b];
            int ch = plan.BoneChannels[b];
            if (t == null || ch == 0 || t.IsDestroyed) continue;
            const int pos = 1 << (int)ChannelKind.Position, rot = 1 << (int)ChannelKind.Rotation, scl = 1 << (int)ChannelKind.Scale, act = 1 << (int)ChannelKind.Active;
            // A held pose writes the same values every frame: leaving those bones alone keeps their subtrees'
            // world transforms cached instead of dirtying the skeleton to recompute the same numbers.
            bool posChanged = (ch & pos) != 0 && t.LocalPosition != _outPos[b];
            // The comparison is exact, so the blended rotation is normalised first; rounding in
            // its length would otherwise read as a change.
            bool rotChanged = (ch & rot) != 0 && t.LocalRotation != Quaternion.Normalize(_outRot[b]);
            if (posChanged && rotChanged) t.SetLocalPositionAndRotation(_outPos[b], _outRot[b]);
            else if (posChanged) t.LocalPosition = _outPos[b];
            else if (rotChanged) t.LocalRotation = _outRot[b];
            if ((ch & scl) != 0 && t.LocalScale != _outScale[b]) t.LocalScale = _outScale[b];
            if ((ch & act) != 0)
            {
                // Activity blends as a number from 0 to 1 and switches past the middle: fading
                // from on to off, the object goes off once the mix is down to 0.5.
                bool on = _outActive[b] > 0.5f;
                if (t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
            }
        }
    }
}
