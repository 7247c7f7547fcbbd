using Engine;
using Engine.UI;

namespace Game.Cameras;

public sealed class TankControlPanel : BikeControlPanel
{
    static TankControlPanel? instance;

    public Image? ReloadIndicator;

    public static TankControlPanel Instance => instance.IsAlive() ? instance! : throw new InvalidOperationException("TankControlPanel is not initialized");

    protected override void Awake() => instance = this;
}
