using Engine.UI;

namespace Game.UI;

public partial class UIGame
{
    /// <summary>The swing's speed read-out.</summary>
    public Text? SwingSpeedText;

    /// <summary>Shows a speed in whole metres per second; an unchanged figure builds no string.</summary>
    public void ShowSwingSpeed(float speed) => SwingSpeedText?.SetNumber(MathF.Floor(speed));
}
