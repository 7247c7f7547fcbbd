namespace Game.Cameras;

/// <summary>Records switched on and off together.</summary>
public enum InputGroup { CameraMove = 0, Character = 1, All = 2, None = 3 }
