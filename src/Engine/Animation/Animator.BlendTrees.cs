/*
 * Turns a state's motion into a flat list of clip slots and weights on its playback. ComputeLeaves
 * starts at the state's root node, and Collect walks down the tree, multiplying weights along each
 * branch and asking Weights1D or Weights2D how to split each blend node. The list then feeds pose
 * sampling and clip events, while the averaged length and loop flag describe the blend as a whole.
 */
using System.Numerics;

namespace Engine.Animation;

// Blend trees: which clips a state's motion plays this frame, and how much of each.
public sealed partial class Animator
{
    /// <summary>Fills the playback's clip list from its motion (blend trees read their parameters now).</summary>
    void ComputeLeaves(int l, Playback pb)
    {
        pb.LeafCount = 0;
        var sp = _plan!.Layers[l].States[pb.State];
        // A state without motion gets a nominal length of 1 and no leaves, so it adds nothing to
        // the pose.
        if (sp.Motion < 0) { pb.Length = 1f; pb.Loop = false; return; }
        Collect(sp.Motion, 1f, 1f, pb);
        float len = 0f, wsum = 0f;
        bool loop = false;
        for (int i = 0; i < pb.LeafCount; i++)
        {
            var cp = _plan.Clips[pb.LeafSlot[i]];
            len += pb.LeafWeight[i] * cp.Length;
            wsum += pb.LeafWeight[i];
            loop |= cp.Loop;
        }
        // The length is the weighted mean: a 1 s clip at 0.25 and a 0.6 s clip at 0.75 give 0.7 s.
        // Dividing by wsum keeps it a mean when some weight was lost in Collect.
        pb.Length = wsum > 0f ? len / wsum : 1f;
        pb.Loop = loop;
    }

    void Collect(int nodeIndex, float weight, float timeScale, Playback pb)
    {
        var node = _plan!.Nodes[nodeIndex];
        if (node.ClipSlot >= 0)
        {
            if (weight <= 0f) return;
            // The same clip reached twice (two tree branches) adds up in one slot.
            for (int i = 0; i < pb.LeafCount; i++)
                if (pb.LeafSlot[i] == node.ClipSlot) { pb.LeafWeight[i] += weight; return; }
            // A full list drops further clips. Their weight is not shared out again, so the pose
            // fills that part from the bind pose or the layers below.
            if (pb.LeafCount >= pb.LeafSlot.Length) return;
            pb.LeafSlot[pb.LeafCount] = node.ClipSlot;
            pb.LeafWeight[pb.LeafCount] = weight;
            pb.LeafCount++;
            return;
        }
        int n = node.Children.Length;
        Span<float> w = n <= 32 ? stackalloc float[n] : new float[n];
        if (node.Type == BlendTreeType.Simple1D) Weights1D(node, _floats[node.ParamX], w);
        else Weights2D(node, new Vector2(_floats[node.ParamX], _floats[node.ParamY]), w);
        for (int i = 0; i < n; i++)
            if (w[i] > 0f && node.Children[i] >= 0) Collect(node.Children[i], weight * w[i], timeScale * node.TimeScales[i], pb);
    }

    /// <summary>
    /// Needs at least one threshold, in ascending order. Values beyond either end hold the end
    /// child. With thresholds 0, 2 and 6, x = 3 falls in the second span: f = 0.25, so the weights
    /// are 0, 0.75 and 0.25.
    /// </summary>
    static void Weights1D(MotionNode node, float x, Span<float> w)
    {
        var th = node.Thresholds;
        int n = th.Length;
        w.Clear();
        if (x <= th[0]) { w[0] = 1f; return; }
        if (x >= th[n - 1]) { w[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            if (x > th[i + 1]) continue;
            float span = th[i + 1] - th[i];
            float f = span > 0f ? (x - th[i]) / span : 1f;
            w[i] = 1f - f;
            w[i + 1] = f;
            return;
        }
    }

    /// <summary>Gradient-band weights: each child is weighted by how far the point is from every other child's side.</summary>
    static void Weights2D(MotionNode node, Vector2 p, Span<float> w)
    {
        var pos = node.Positions;
        int n = pos.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float wi = 1f;
            var pi = pos[i];
            for (int j = 0; j < n && wi > 0f; j++)
            {
                if (j == i) continue;
                var pij = pos[j] - pi;
                float len2 = pij.LengthSquared();
                // Children at the same position have no direction between them, and dividing by
                // len2 would blow up; they do not limit each other.
                if (len2 < 1e-12f) continue;
                // h is 1 at child i, 0 level with child j and negative beyond it; the smallest h
                // wins. For children at (0,0), (1,0) and (0,1) and p = (0.5, 0.25), the raw
                // weights are 0.5, 0.5 and 0.25, normalised to 0.4, 0.4 and 0.2.
                float h = 1f - Vector2.Dot(p - pi, pij) / len2;
                if (h < wi) wi = h;
            }
            if (wi < 0f) wi = 0f;
            w[i] = wi;
            sum += wi;
        }
        if (sum > 0f) { for (int i = 0; i < n; i++) w[i] /= sum; }
        else
        {
            // Outside every band: the nearest child.
            int best = 0;
            for (int i = 1; i < n; i++) if (Vector2.DistanceSquared(p, pos[i]) < Vector2.DistanceSquared(p, pos[best])) best = i;
            w[best] = 1f;
        }
    }
}
