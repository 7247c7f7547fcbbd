using System.Numerics;

namespace Engine.Audio;

/// <summary>Distance attenuation and stereo pan of sources heard from a listener.</summary>
public static class AudioMath
{
    /// <summary>
    /// Gain by distance: full inside <paramref name="min"/>; logarithmic falls as min/d, linear straight to 0 at
    /// <paramref name="max"/>; nothing beyond <paramref name="max"/>.
    /// </summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float min, float max)
    {
        if (distance > max) return 0f;
        if (distance <= min) return 1f;
        return mode switch
        {
            AudioRolloffMode.Linear => Math.Clamp((max - distance) / (max - min), 0f, 1f),
            _ => min / distance,
        };
    }

    /// <summary>Pan of a point heard from a listener: −1 fully left, 1 fully right, 0 ahead, behind or on top.</summary>
    public static float PanFrom(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition)
    {
        var d = sourcePosition - listenerPosition;
        float len = d.Length();
        if (len < 1e-5f) return 0f;
        return Math.Clamp(Vector3.Dot(d / len, listenerRight), -1f, 1f);
    }

    /// <summary>The source's gain and pan as heard by a listener; a missing listener hears from the origin.</summary>
    public static (float gain, float pan) Mix(AudioSource source, Vector3 listenerPosition, Vector3 listenerRight, float masterVolume)
    {
        if (source.Mute) return (0f, source.PanStereo);
        float blend = source.SpatialBlend;
        float attenuation = 1f, pan3D = 0f;
        if (blend > 0f)
        {
            var p = source.Transform.Position;
            attenuation = Attenuation(source.RolloffMode, Vector3.Distance(p, listenerPosition), source.MinDistance, source.MaxDistance);
            pan3D = PanFrom(listenerPosition, listenerRight, p);
        }
        float gain = source.Volume * masterVolume * (1f + (attenuation - 1f) * blend);
        float pan = source.PanStereo + (pan3D - source.PanStereo) * blend;
        return (gain, pan);
    }

    /// <summary>
    /// A pan of −1..1 as the share sent to the left, 0..1 (1 all left, 0.5 centre), for backends that take it so.
    /// </summary>
    public static float PanAsLeftShare(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;
}
