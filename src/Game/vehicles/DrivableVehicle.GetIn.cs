using Engine;

namespace Game.Vehicle;

public partial class DrivableVehicle
{
    /// <summary>
    /// Ends a release still waiting for the door animation now, so a hero who gets back in within the door time
    /// drives with one controller and the late release cannot switch the wheels off under it.
    /// </summary>
    public void FinishPendingRelease()
    {
        if (!controllerToDeInit.IsAlive()) return;
        if (controllerToDeInit is CarController { DeInitPending: true } car)
        {
            car.CancelInvoke(nameof(CarController.DeferredDeInit));
            car.DeferredDeInit();
        }
        // A release whose controller finished without calling back leaves nothing to wait for.
        if (controllerToDeInit.IsAlive()) AfterControllerDeInit();
    }
}
