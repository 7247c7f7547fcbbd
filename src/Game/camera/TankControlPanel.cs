/*
 * Publishes the tank panel through a static slot that Awake fills; reading Instance while the slot
 * is empty throws instead of returning null.
 */
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Cameras;

public sealed class TankControlPanel : BikeControlPanel
{
    static readonly InstanceSlot<TankControlPanel> instance = new();

    public Image? ReloadIndicator;

    public static TankControlPanel Instance => instance.Value ?? throw new InvalidOperationException("TankControlPanel is not initialized");

    protected override void Awake() => instance.Set(this);
}
