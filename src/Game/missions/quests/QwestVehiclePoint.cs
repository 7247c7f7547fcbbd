using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>The pooled vehicle-point marker of a driving task (its sphere trigger comes with the markers).</summary>
public class QwestVehiclePoint : Behaviour
{
    [NonSerialized] public BaseTask? Task;

    /// <summary>Sets the radius of the marker's sphere trigger when it has one.</summary>
    public virtual void SetRadius(float radius) { }
}
