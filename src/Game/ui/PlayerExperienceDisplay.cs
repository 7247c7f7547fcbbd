/*
 * Redraws on enable and on each experience change, both driven by the base class, reading the next
 * level's requirement afresh from LevelManager each time.
 */
using Engine.UI;
using Game.Character;
using Game.Character.Stats;

namespace Game.UI;

/// <summary>The experience and what the next level needs, as "250/1100" and as a bar.</summary>
public class PlayerExperienceDisplay : PlayerInfoDisplayBase
{
    public Slider? SliderLink;
    public Text? TextLink;

    public override PlayerInfoType GetInfoType() => PlayerInfoType.Experience;

    public override void Display()
    {
        int need = LevelManager.Instance?.ExpForNextLevel ?? 0;
        // The "#" format writes nothing for zero, so without a LevelManager 250 experience reads
        // "250/".
        if (TextLink != null) TextLink.Content = InfoValue + "/" + need.ToString("#", System.Globalization.CultureInfo.InvariantCulture);
        if (SliderLink != null)
        {
            SliderLink.MaxValue = need;
            SliderLink.SetValueWithoutNotify(InfoValue);
        }
    }
}
