/*
 * Guards the contract between the motor's code and its animator: each name in the table must exist
 * in MainAnimator with the listed kind. The table feeds a theory, so each row runs as its own test
 * on a freshly built hero and a failure points at one parameter. A parameter that is renamed or
 * changes kind has to be changed here too.
 */
using Engine.Animation;

namespace Game.Tests.Player;

public class HeroControllerTests : HeroFixture
{
    /// <summary>
    /// One-letter aliases that keep the table below compact; each stands for the kind expected of
    /// the parameter beside it.
    /// </summary>
    const AnimatorControllerParameterType F = AnimatorControllerParameterType.Float;
    const AnimatorControllerParameterType I = AnimatorControllerParameterType.Int;
    const AnimatorControllerParameterType B = AnimatorControllerParameterType.Bool;
    const AnimatorControllerParameterType T = AnimatorControllerParameterType.Trigger;

    // Every parameter the motor and its stages write or read, with the kind they use it as.
    public static TheoryData<string, AnimatorControllerParameterType> Parameters => new()
    {
        { "Forward", F }, { "Turn", F }, { "StrafeDir", F }, { "Strafe", B }, { "Crouch", B }, { "IsMoving", B },
        { "Stamina", F }, { "OnGround", B }, { "Jump", F }, { "JumpLeg", F }, { "Sprint", B }, { "IsFlying", B },
        { "IsOnWater", B }, { "NearWall", B }, { "Gliding", B }, { "UseSuperheroLandings", B }, { "Flying", B },
        { "GroundedSpeedMultiplier", F }, { "Reset", T }, { "Die", T }, { "ClimbLow", T }, { "ClimbMedium", T },
        { "InstantSnapMove", B }, { "InstantSnapDistance", F }, { "SpecialJump", B }, { "Dodge", B },
        { "ShootRopeFly", T }, { "ShootRopeDrag", T }, { "RopeFail", T }, { "ShootSwingFly", T }, { "SwingStunt", I },
        { "InSwingStunt", F }, { "SwingEndStunt", F }, { "DoMelee", B }, { "Melee", I }, { "MeleeWeaponType", I },
        { "MeleeWeaponAttackSpeed", F }, { "DoSmash", B }, { "RangedWeaponShoot", B }, { "RangedWeaponRecharge", B },
        { "RangedWeaponType", I }, { "IsWebThrow", T }, { "PowerSkill", B }, { "IndexSkill", I }, { "Barrel Skill", B },
        { "StopPower", T }, { "GetIn", T }, { "GetOut", T }, { "JumpOut", B }, { "ForceGet", B }, { "VehicleType", I },
        { "CharacterLeftFromVehicle", B }, { "StartInCar", T }, { "DeadInCar", B }, { "out", B }, { "GetOutHeli", B },
    };

    /// <summary>
    /// Names are passed to GetParameterType exactly as written, including the space in "Barrel
    /// Skill" and the lower-case "out".
    /// </summary>
    [Theory]
    [MemberData(nameof(Parameters))]
    public void DeclaresEveryMotorParameter_WithItsKind(string name, AnimatorControllerParameterType kind)
        => Assert.Equal(kind, Motor.MainAnimator!.GetParameterType(name));
}
