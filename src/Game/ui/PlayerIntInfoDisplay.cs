using Engine.UI;
using Game.Character;

namespace Game.UI;

/// <summary>A counter as text after a fixed lead ("$ 1200").</summary>
public class PlayerIntInfoDisplay : PlayerInfoDisplayBase
{
    public PlayerInfoType InfoType;
    public Text? TextLink;
    public string BeforeText = "";

    public override PlayerInfoType GetInfoType() => InfoType;

    public override void Display()
    {
        if (TextLink != null) TextLink.Content = BeforeText + InfoValue;
    }
}
