/*
 * Checks how InputManager turns named buttons and axes into a table of typed input records. A test
 * writes to the registry, runs a host frame and then calls GameUpdate, which refreshes the
 * records; without that last call they keep their earlier state. GetInput with a fallback returns
 * the fallback while a record is invalid, so tests choose fallbacks that differ from the expected
 * value. Filters smooth the move stick, and the last test checks them directly.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Cameras;

namespace Game.Tests.Cameras;

public class InputTableTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The raw registry that the manager reads from; writing here stands in for a device.
    /// </summary>
    static InputState Registry => Engine.Input.State;

    [Fact]
    public void Instance_MadeUnderTheCameraRootWithAThirdPersonPreset()
    {
        var manager = InputManager.Instance;
        Assert.Equal("CameraInput", manager.GameObject.Name);
        Assert.Equal(CameraInstance.RootName, manager.Transform.Parent!.GameObject.Name);
        Assert.IsType<ThirdPersonInput>(manager.GetInputPresetCurrent());
        Assert.Same(manager, InputManager.Instance);
    }

    [Fact]
    public void BeforeTheFirstUpdate_EveryRecordIsInvalid()
    {
        var manager = InputManager.Instance;
        Assert.All(manager.GetInputArray(), r => Assert.False(r.Valid));
        // False proves little alone, as it is the fallback too; the check on Valid above is what
        // shows that nothing was read.
        Assert.False(manager.GetInput(InputType.Fire, false));
        Assert.Equal(29, manager.GetInputArray().Length);
    }

    [Fact]
    public void ButtonsAreReadAsHeld_AndUnwrittenTypesStayInvalid()
    {
        var manager = InputManager.Instance;
        Registry.SetButton("Fire", true);
        Registry.SetButton("Jab", true);
        _host.Frame();
        manager.GameUpdate();
        // The second round shows that the value follows the button being held: one that is true
        // just on the press would have dropped by now.
        _host.Frame();
        manager.GameUpdate();
        Assert.True(manager.GetInput(InputType.Fire, false));
        Assert.True(manager.GetInput(InputType.MeleeArm, false));
        // The fallback is true, so a false result means that the record is valid and holds a
        // released button.
        Assert.False(manager.GetInput(InputType.MeleeFoot, true));
        foreach (var never in new[] { InputType.Pan, InputType.Zoom, InputType.Die, InputType.WaypointPos, InputType.SpecialJump, InputType.InputLast })
            Assert.False(manager.GetInput(never).Valid);
    }

    [Fact]
    public void DisabledGroup_KeepsValuesButTurnsInvalid_PowersUnaffected()
    {
        var manager = InputManager.Instance;
        Registry.SetButton("Fire", true);
        Registry.SetButton("Laser", true);
        _host.Frame();
        manager.GameUpdate();
        manager.EnableInputGroup(InputGroup.Character, false);
        // Released while the group is off: the record must keep its old true, marked invalid,
        // instead of following the registry.
        Registry.SetButton("Fire", false);
        _host.Frame();
        manager.GameUpdate();

        var fire = manager.GetInput(InputType.Fire);
        Assert.False(fire.Valid);
        Assert.Equal(true, fire.Value);
        // Laser and Move lie outside the Character group, so switching that off leaves them valid.
        Assert.True(manager.GetInput(InputType.Laser, false));
        Assert.True(manager.GetInput(InputType.Move).Valid);

        manager.EnableInputGroup(InputGroup.Character, true);
        _host.Frame();
        manager.GameUpdate();
        // The same record object is read again without another GetInput, so the table updates its
        // records in place.
        Assert.True(fire.Valid);
        Assert.Equal(false, fire.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RightStickWinsOverTheMouse_WhateverTheCursorLock(bool locked)
    {
        var manager = InputManager.Instance;
        CursorLocking.IsLocked = locked;
        Registry.SetAxis("Horizontal_R", 0.5f);
        Registry.SetAxis("Mouse X", 9f);
        _host.Frame();
        manager.GameUpdate();
        Assert.Equal(new Vector2(0.5f, 0f), manager.GetInput(InputType.Rotate, Vector2.One));

        // With the stick at rest the mouse takes over, but only under a locked cursor. Unlocked,
        // the result is zero and not the fallback of one, so the record is still valid.
        Registry.SetAxis("Horizontal_R", 0f);
        _host.Frame();
        manager.GameUpdate();
        Assert.Equal(locked ? new Vector2(9f, 0f) : Vector2.Zero, manager.GetInput(InputType.Rotate, Vector2.One));
    }

    [Fact]
    public void MoveStick_RisesAndDecaysThroughTheFilter()
    {
        var manager = InputManager.Instance;
        Registry.SetAxis("Vertical", 1f);
        // The numbers fit nine samples, each weighted 0.6 of the next newer one: the newest alone
        // counts 0.404, and the second adds 0.404 * 0.6, giving 0.647.
        float[] rising = [0.404f, 0.647f, 0.792f, 0.879f, 0.932f];
        var seen = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            _host.Frame();
            manager.GameUpdate();
            seen.Add(manager.GetInput(InputType.Move, Vector2.Zero).Y);
        }
        for (int i = 0; i < rising.Length; i++) Assert.Equal(rising[i], seen[i], 3);
        // After nine updates the window holds nothing but ones, so the filter has fully settled.
        Assert.Equal(1f, seen[8], 4);

        Registry.SetAxis("Vertical", 0f);
        // The fall mirrors the rise: 1 - 0.404 = 0.596, then 1 - 0.647 = 0.353.
        float[] falling = [0.596f, 0.353f, 0.208f];
        foreach (float expected in falling)
        {
            _host.Frame();
            manager.GameUpdate();
            Assert.Equal(expected, manager.GetInput(InputType.Move, Vector2.Zero).Y, 3);
        }
    }

    [Fact]
    public void SetInputPreset_WithoutAComponent_KeepsThePrevious()
    {
        var manager = InputManager.Instance;
        // No component for this preset exists here, so the request must leave both the preset
        // value and the active component as they were.
        manager.SetInputPreset(InputPreset.RTS);
        Assert.Equal(InputPreset.ThirdPerson, manager.InputPreset);
        Assert.IsType<ThirdPersonInput>(manager.GetInputPresetCurrent());
    }

    [Fact]
    public void Filters_NeedTwoSamples_AndPositionResetSettlesAtOnce()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new InputFilter(1, 1f));
        var f = new PositionFilter(10, 1f);
        // Reset fills the whole history with the position, so the value is right at once and does
        // not creep up from zero.
        f.Reset(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), f.GetValue());
        // One new sample of 10 joins eight of 1, so X becomes 18 / 9 = 2.
        f.AddSample(new Vector3(10, 2, 3));
        // Weight 1: a plain average of the newest nine.
        Assert.Equal(2f, f.GetValue().X, 4);
    }
}
