namespace Game.Cameras;

/// <summary>The hero's input channels: the index of each record in the input table.</summary>
public enum InputType
{
    Pan = 0, Zoom = 1, Rotate = 2, Move = 3, Reset = 4, Aim = 5, Fire = 6, Crouch = 7, Walk = 8, Sprint = 9,
    Jump = 10, Die = 11, WaypointPos = 12, ShootRope = 13, Swing = 14, InstantSnap = 15, Dodge = 16, SpecialJump = 17,
    MeleeArm = 18, MeleeFoot = 19, Fly = 20, Action = 21, InputLast = 22, Laser = 23, Flame = 24, Webthrow = 25,
    Ballonthrow = 26, Bubblethrow = 27, JumpFly = 28,
}
