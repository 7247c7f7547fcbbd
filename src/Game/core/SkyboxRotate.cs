using Engine;
using Engine.Rendering;

namespace Game.GlobalComponent;

/// <summary>Turns the skybox slowly.</summary>
public class SkyboxRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public const float Speed = 0.35f;

    protected override void FixedUpdate() => RenderSettings.Skybox?.SetFloat("_Rotation", Time.Elapsed * Speed);
}
