/*
 * Polls the named axes and buttons of Controls and writes each reading to its InputType record in
 * the caller's table through the inherited SetInput. One UpdateInput call goes through looking,
 * reset, filtered movement and then the action buttons. Channels without a line here, such as Pan,
 * Zoom and Die, are not written by this override.
 */
using System.Numerics;

namespace Game.Cameras;

/// <summary>The live preset: the virtual registry of the on-screen widgets and key bindings into the table.</summary>
public sealed class ThirdPersonInput : GameInput
{
    /// <summary>
    /// These strings are the lookup keys into Controls, so a widget or key binding must use the
    /// same text to reach its channel.
    /// </summary>
    public const string ResetName = "Reset";
    public const string HorizontalRName = "Horizontal_R";
    public const string VerticalRName = "Vertical_R";
    public const string MouseXName = "Mouse X";
    public const string MouseYName = "Mouse Y";
    public const string HorizontalName = "Horizontal";
    public const string VerticalName = "Vertical";
    public const string AimName = "Aim";
    public const string FireName = "Fire";
    public const string CrouchName = "Crouch";
    public const string WalkName = "Walk";
    public const string JumpName = "Jump";
    public const string SprintName = "Sprint";
    public const string JabName = "Jab";
    public const string CrossName = "Cross";
    public const string ShootRopeName = "ShootRope";
    public const string FlyName = "Fly";
    public const string ActionName = "Action";

    public override InputPreset PresetType => InputPreset.ThirdPerson;

    public override void UpdateInput(Input[] inputs)
    {
        var rotate = new Vector2(Controls.GetAxis(HorizontalRName), Controls.GetAxis(VerticalRName));
        SetInput(inputs, InputType.Rotate, rotate);
        // Rotate already holds the _R axes; the mouse replaces them only when they read zero and
        // the cursor is locked. float.Epsilon is the smallest positive float, so even a tilt of
        // 0.01, squared length 0.0001, keeps the mouse out.
        if (rotate.LengthSquared() < float.Epsilon && CursorLocking.IsLocked)
            SetInput(inputs, InputType.Rotate, new Vector2(Controls.GetAxis(MouseXName), Controls.GetAxis(MouseYName)));

        SetInput(inputs, InputType.Reset, Controls.GetButton(ResetName));

        // Each call pushes one sample, a centred stick included, so a second call in the same
        // frame would advance the filter twice.
        padFilter.AddSample(Controls.GetAxis(HorizontalName), Controls.GetAxis(VerticalName));
        SetInput(inputs, InputType.Move, padFilter.value);

        SetInput(inputs, InputType.Aim, Controls.GetButton(AimName));
        SetInput(inputs, InputType.Fire, Controls.GetButton(FireName));
        SetInput(inputs, InputType.Crouch, Controls.GetButton(CrouchName));
        SetInput(inputs, InputType.Walk, Controls.GetButton(WalkName));
        SetInput(inputs, InputType.Jump, Controls.GetButton(JumpName));
        SetInput(inputs, InputType.Sprint, Controls.GetButton(SprintName));

        // The names differ from the channels here: Jab drives MeleeArm and Cross drives MeleeFoot.
        SetInput(inputs, InputType.MeleeArm, Controls.GetButton(JabName));
        SetInput(inputs, InputType.MeleeFoot, Controls.GetButton(CrossName));

        SetInput(inputs, InputType.ShootRope, Controls.GetButton(ShootRopeName));
        SetInput(inputs, InputType.Swing, Controls.GetButton("Swing"));
        SetInput(inputs, InputType.InstantSnap, Controls.GetButton("InstantSnap"));
        SetInput(inputs, InputType.Dodge, Controls.GetButton("Dodge"));
        SetInput(inputs, InputType.Fly, Controls.GetButton(FlyName));
        SetInput(inputs, InputType.Action, Controls.GetButton(ActionName));

        SetInput(inputs, InputType.Laser, Controls.GetButton("Laser"));
        SetInput(inputs, InputType.Flame, Controls.GetButton("Flame"));
        SetInput(inputs, InputType.Webthrow, Controls.GetButton("Webthrow"));
        SetInput(inputs, InputType.Ballonthrow, Controls.GetButton("Ballonthrow"));
        SetInput(inputs, InputType.Bubblethrow, Controls.GetButton("Bubblethrow"));
        SetInput(inputs, InputType.JumpFly, Controls.GetButton("JumpFly"));
    }
}
