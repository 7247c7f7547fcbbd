using Engine;

namespace Game.Cameras;

/// <summary>
/// Keeps a framework camera out of the scenery. So far the configuration switch the hero manager calls; the ray
/// strategies, occluder fading and the near plane come with the camera framework.
/// </summary>
public class CameraCollision : Behaviour
{
    /// <summary>Selects a configuration mode ("Default", "Transformer").</summary>
    public void SetCollisionConfig(string mode) { }
}
