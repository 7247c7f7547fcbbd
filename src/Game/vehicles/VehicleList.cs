namespace Game.Vehicle;

/// <summary>The vehicle model ids that quests, the shop and achievements name; the per-model part carries one.</summary>
public enum VehicleList
{
    None = 0, F80Guard = 1, Pregunta = 2, Alpine = 3, SteelSnake = 4, ZBird = 5, Arancione = 6, SkyRay = 7, Cervo = 8,
    Bike = 9, MamasCar = 10, Jeep = 11, Van = 12, Universal = 13, Ambulance = 14, Police = 15, Helicopter = 16,
    MotoCrosser = 17, ShadowFighter = 18, RateSpacer = 19, Avalanche = 20, Longcarr = 21, Hammster = 22, Taxi = 23,
    Bigfoot = 24, Doraze = 25, Steam = 26, Skull = 27, NimbusOver9K = 28, HoneyBadger = 29,
}

/// <summary>The car doors by side: 0 on the vehicle's −x side.</summary>
public enum VehicleDoor { LeftDoor = 0, RightDoor = 1 }
