/*
 * Names the input presets; ThirdPersonInput reports ThirdPerson through its PresetType.
 */
namespace Game.Cameras;

public enum InputPreset { ThirdPerson = 0, RTS = 1, RPG = 2, Orbit = 3, FPS = 4, Custom = 5 }
