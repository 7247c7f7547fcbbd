/*
 * Polls two desktop bindings each frame, one stepping the shown control panel through a fixed list
 * and one playing a mild camera shake.
 */
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Scenes.Hud;

/// <summary>Development keys: one cycles the on-screen control panels (F3), one shakes the camera (F4).</summary>
public sealed class ControlsDebugKeys : Behaviour
{
    public ControlsPanelManager? Manager;

    static readonly ControlsType[] Cycle =
        [ControlsType.Character, ControlsType.Car, ControlsType.Bike, ControlsType.Moto, ControlsType.Tank, ControlsType.Copter, ControlsType.Mech];

    [NonSerialized] int _index;

    public void Next()
    {
        // Steps before selecting, so the first press shows Car at index 1; after Mech, 6 + 1 wraps
        // to 0, Character.
        _index = (_index + 1) % Cycle.Length;
        Controls.SetControlsByType(Cycle[_index]);
    }

    protected override void Update()
    {
        if (Controls.GetButtonDown(DesktopBindings.NextControlPanel)) Next();
        if (Controls.GetButtonDown(DesktopBindings.ShakeCamera)) EffectManager.Instance?.Create(EffectManager.Type.CameraShakeMild)?.Play();
    }
}
