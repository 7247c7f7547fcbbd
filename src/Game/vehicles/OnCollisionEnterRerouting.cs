using Engine;

namespace Game.Vehicle;

/// <summary>Passes the contacts of a separate collider object to the vehicle's contact handler.</summary>
public class OnCollisionEnterRerouting : Behaviour, ICollisionEnterHandler
{
    public DrivableVehicle? Reciever;

    public void OnCollisionEnter(Collision collision)
    {
        if (Reciever.IsAlive()) Reciever!.OnCollisionEnter(collision);
    }
}
