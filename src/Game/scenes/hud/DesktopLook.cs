using Game.Cameras;

namespace Game.Scenes.Hud;

/// <summary>
/// How the orbit camera answers a mouse on the desktop: a drag turns the view in proportion, a fifth of a degree a
/// pixel, and a dragged pitch stays between a little above the hero's shoulders and well short of straight down,
/// so the ground stays in view.
/// </summary>
public static class DesktopLook
{
    public const float DegreesPerPixel = 0.2f;

    /// <summary>
    /// How far a drag may tip the view up (negative) and down from the state's own angle: on the ground (12°) from
    /// 10° upward to 65° down.
    /// </summary>
    public const int PitchUpLimit = -22, PitchDownLimit = 53;

    public static void Apply(PlayerCamera camera)
    {
        camera.xSpeed = camera.ySpeed = DegreesPerPixel / PlayerCamera.DragScale;
        camera.yMinLimit = PitchUpLimit;
        camera.yMaxLimit = PitchDownLimit;
    }
}
