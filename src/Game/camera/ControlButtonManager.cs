/*
 * Owns a virtual axis for as long as the component is enabled and passes it the values given to
 * SetAxis.
 */
using Engine;

namespace Game.Cameras;

/// <summary>An axis written by UI button events (pedals, throttle).</summary>
public sealed class ControlButtonManager : Behaviour
{
    public string AxisName = "Vertical";

    [NonSerialized] public VirtualAxis? VirtualAxis;

    protected override void OnEnable() => VirtualAxis = new VirtualAxis(AxisName);

    protected override void OnDisable()
    {
        VirtualAxis?.Remove();
        VirtualAxis = null;
    }

    /// <summary>
    /// Does nothing while there is no axis.
    /// </summary>
    public void SetAxis(float value) => VirtualAxis?.Update(value);
}
