using Engine;
using Game.Character.Stats;

namespace Game.UI;

/// <summary>On the HUD: the upgrade panels a new hero's upgrade manager takes.</summary>
public class UISetUpHelper : Behaviour
{
    public UpgradePanel[] Panels = [];
}
