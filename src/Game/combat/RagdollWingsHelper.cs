using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Holds an attachment (wings) rigid on a ragdoll bone: its first local pose is put back after every frame.</summary>
public class RagdollWingsHelper : Behaviour
{
    public Vector3 IniPos = Vector3.Zero;
    public Quaternion IniRot = Quaternion.Identity;

    protected override void Start()
    {
        IniPos = Transform.LocalPosition;
        IniRot = Transform.LocalRotation;
    }

    protected override void LateUpdate()
    {
        Transform.LocalPosition = IniPos;
        Transform.LocalRotation = IniRot;
    }
}
