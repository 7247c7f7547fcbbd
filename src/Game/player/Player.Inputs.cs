using System.Numerics;
using Game.Cameras;
using Game.Weapons;

namespace Game.Character;

public partial class Player
{
    /// <summary>What the hero asked for this step; rewritten every step.</summary>
    public class Inputs
    {
        public bool crouch;
        public Vector2 moveInput;
        public bool sprint, reset, jump, shootRope, swing, instantSnap, dodge, specialJump, fly;
        public bool laser, flame, webthrow, ballonthrow, bubblethrow, jumpFly;
        public bool attack;
    }

    void ReadInputs()
    {
        var t = inputManager!;
        inputs.crouch = t.GetInput(InputType.Crouch, false);
        inputs.moveInput = t.GetInput(InputType.Move, Vector2.Zero);
        inputs.sprint = t.GetInput(InputType.Sprint, false);
        inputs.reset = t.GetInput(InputType.Reset, false);
        inputs.jump = t.GetInput(InputType.Jump, false);
        inputs.shootRope = t.GetInput(InputType.ShootRope, false);
        inputs.swing = t.GetInput(InputType.Swing, false);
        inputs.instantSnap = t.GetInput(InputType.InstantSnap, false);
        inputs.dodge = t.GetInput(InputType.Dodge, false);
        inputs.specialJump = t.GetInput(InputType.SpecialJump, false);
        inputs.fly = t.GetInput(InputType.Fly, false);
        inputs.laser = t.GetInput(InputType.Laser, false);
        inputs.flame = t.GetInput(InputType.Flame, false);
        inputs.webthrow = t.GetInput(InputType.Webthrow, false);
        inputs.ballonthrow = t.GetInput(InputType.Ballonthrow, false);
        inputs.bubblethrow = t.GetInput(InputType.Bubblethrow, false);
        inputs.jumpFly = t.GetInput(InputType.JumpFly, false);
        inputs.attack = t.GetInput(InputType.Fire, false) || t.GetInput(InputType.MeleeArm, false) || t.GetInput(InputType.MeleeFoot, false);
    }

    /// <summary>
    /// The attack buttons start the current melee weapon's next attack; the motor plays it and the weapon arms its
    /// trigger. Without this the on-screen attack button would do nothing in the open world.
    /// </summary>
    void FillMeleeAttack()
    {
        if (!inputs.attack || Dead) return;
        if (weaponController?.CurrentWeapon is not MeleeWeapon melee) return;
        attackState.CanAttack = true;
        attackState.MeleeWeaponType = melee.MeleeType;
        attackState.MeleeAttackState = melee.GetMeleeAttackState();
    }
}
