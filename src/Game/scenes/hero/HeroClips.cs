using Game.Scenes.Clips;

namespace Game.Scenes.Hero;

/// <summary>The hero's own clips: library moves that carry the motor's animation events.</summary>
public static class HeroClips
{
    static ClipTable Library(string name)
    {
        foreach (var t in HumanoidClips.Tables)
            if (t.Name == name) return t;
        throw new KeyNotFoundException($"no humanoid clip table named {name}");
    }

    /// <summary>The high jump off the ground; the event ends the animator's special-jump flag.</summary>
    public static readonly ClipTable SpecialJump = Library("JumpUp") with
    {
        Name = "SpecialJump",
        Root = null,
        Events = [new(0.9f, "ResetJumpNow")],
    };

    /// <summary>The dodge: its sound at the start, the animator's dodge flag cleared near the end.</summary>
    public static readonly ClipTable Dodge = Library("JumpUp") with
    {
        Name = "Dodge",
        Events = [new(0f, "PlayDodgeClip"), new(0.9f, "ResetDodgeNow")],
    };

    /// <summary>Treading water on the spot: the swim stroke without its travel.</summary>
    public static readonly ClipTable Tread = Library("Swim") with { Name = "Tread", Root = null };

    /// <summary>The hero's attacks: the library moves without the NPC fighters' hit events, as the weapon's trigger window does the hitting.</summary>
    public static readonly ClipTable PunchLeft = Library("Punch") with { Name = "HeroPunchLeft", Events = [] };
    public static readonly ClipTable PunchRight = Library("Punch2") with { Name = "HeroPunchRight", Events = [] };
    public static readonly ClipTable LowKick = Library("Kick") with { Name = "HeroLowKick", Events = [] };

    /// <summary>The climb over an obstacle: the motor carries the body between the start and end events.</summary>
    public static readonly ClipTable ClimbOver = Library("Climb") with
    {
        Name = "ClimbOver",
        Root = null,
        Events = [new(0.15f, "ClimbStart"), new(0.85f, "ClimbEnd")],
    };

    /// <summary>Holding on to a wall: the centre of the wall-climb blend.</summary>
    public static readonly ClipTable WallHang = Library("Hang") with { Name = "WallHang" };

    // The wall climb's moves: the motor turns their travel into the climbing speed (2.5 × the clip's).
    public static readonly ClipTable WallClimbUp = Library("Climb") with
    {
        Name = "WallClimbUp",
        Loop = true,
        Root = [0, 0, 0, 0, 0.42f, 0, 0, 0.84f, 0, 0, 1.4f, 0],
    };

    public static readonly ClipTable WallClimbDown = Library("Climb") with
    {
        Name = "WallClimbDown",
        Loop = true,
        Root = [0, 0, 0, 0, -0.42f, 0, 0, -0.84f, 0, 0, -1.4f, 0],
    };

    public static readonly ClipTable WallClimbLeft = Library("Hang") with { Name = "WallClimbLeft", Root = [0, 0, 0, -0.45f, 0, 0, -0.9f, 0, 0] };
    public static readonly ClipTable WallClimbRight = Library("Hang") with { Name = "WallClimbRight", Root = [0, 0, 0, 0.45f, 0, 0, 0.9f, 0, 0] };

    public static readonly ClipTable[] Tables =
    [
        SpecialJump, Dodge, Tread, PunchLeft, PunchRight, LowKick, ClimbOver, WallHang, WallClimbUp, WallClimbDown,
        WallClimbLeft, WallClimbRight, .. HeroVehicleClips.Tables,
    ];
}
