using Engine;
using Game.Cameras;

namespace Game.Scenes.Hud;

/// <summary>Development keys: F3 cycles the on-screen control panels, F4 shakes the camera.</summary>
public sealed class ControlsDebugKeys : Behaviour
{
    public ControlsPanelManager? Manager;

    static readonly ControlsType[] Cycle =
        [ControlsType.Character, ControlsType.Car, ControlsType.Bike, ControlsType.Moto, ControlsType.Tank, ControlsType.Copter, ControlsType.Mech];

    [NonSerialized] int _index;

    public void Next()
    {
        _index = (_index + 1) % Cycle.Length;
        Controls.SetControlsByType(Cycle[_index]);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.F3)) Next();
        if (Engine.Input.GetKeyDown(Key.F4)) EffectManager.Instance?.Create(EffectManager.Type.CameraShakeMild)?.Play();
    }
}
