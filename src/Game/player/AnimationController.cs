using System.Numerics;
using Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// The hero's movement and animation motor. The motor itself comes with the hero on foot; the camera reads these
/// members of it already.
/// </summary>
public class AnimationController : Behaviour
{
    /// <summary>The character stands on the ground.</summary>
    public bool AnimOnGround = true;

    /// <summary>The raw stick: x right, y forward, z 0.</summary>
    public Vector3 inputMove;

    /// <summary>The dodge (high jump) is running.</summary>
    public bool IsDodging;
}
