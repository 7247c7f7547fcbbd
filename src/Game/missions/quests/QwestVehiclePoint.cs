using Engine;
using Game.Character;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>The pooled vehicle-point marker of a driving task: the hero driving in raises the arrival; the task returns the marker.</summary>
public class QwestVehiclePoint : Behaviour, ITriggerEnterHandler
{
    [NonSerialized] public BaseTask? Task;
    /// <summary>The ring that shows the point's size; it follows the trigger's radius.</summary>
    public Transform? Visual;

    /// <summary>Sets the radius of the marker's sphere trigger when it has one.</summary>
    public virtual void SetRadius(float radius)
    {
        var sphere = GetComponent<SphereCollider>();
        if (sphere == null) return;
        sphere.Radius = radius;
        if (Visual != null)
        {
            var scale = Visual.LocalScale;
            Visual.LocalScale = new System.Numerics.Vector3(radius * 2f, scale.Y, radius * 2f);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CharacterSource>() == null) return;
        var interactions = PlayerInteractionsManager.Instance;
        if (interactions == null || !interactions.IsDrivingAVehicle()) return;
        GameEventManager.Event.PointReachedByVehicleEvent(Transform.Position, Task, interactions.LastDrivableVehicle!);
    }
}
