/*
 * Ends a bike ride when a foreign body enters the trigger volume around the rider. DrivableBike
 * calls Init after its base Drive, because the controller is read from the parent vehicle at that
 * moment. OnTriggerEnter then filters the collider and calls DropFrom on that controller.
 */
using Engine;
using Game.Character;

namespace Game.Vehicle;

/// <summary>The rider's space on a bicycle or motorcycle: a body that gets into it throws the rider off.</summary>
public class BikeTrigger : Behaviour, ITriggerEnterHandler
{
    public const string CollisionSensorLayer = "CollisionSensor";

    [NonSerialized] public VehicleController? controller;

    static int collisionSensorLayer = -1;

    public static int collisionSensorLayerNumber => collisionSensorLayer;

    protected override void Awake()
    {
        if (collisionSensorLayer == -1) collisionSensorLayer = Layers.NameToLayer(CollisionSensorLayer);
    }

    public void Init() => controller = Transform.Parent?.GetComponent<DrivableVehicle>()?.AttachedController;

    public void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody == null) return;
        if (other.GetComponentInParent<Player>(true) != null || other.GameObject.Layer == collisionSensorLayer) return;
        var interactions = PlayerInteractionsManager.Instance;
        // The trigger may fire with nobody riding or with the controller switched off, so both are
        // checked before the drop.
        if (interactions == null || !interactions.inVehicle || !controller.IsAlive() || !controller!.GameObject.ActiveInHierarchy) return;
        controller.DropFrom();
    }
}
