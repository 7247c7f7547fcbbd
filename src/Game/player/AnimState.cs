namespace Game.Character.CharacterController;

/// <summary>The motor's state: Move 0 … FlyAim 9.</summary>
public enum AnimState { Move = 0, MoveAim = 1, Crouch = 2, Death = 3, Obstacle = 4, Jump = 5, WallClimb = 6, GetInOutVehicle = 7, Fly = 8, FlyAim = 9 }
