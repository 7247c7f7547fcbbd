using Engine;

namespace Game.Shop;

/// <summary>The achievements view of the menu; its entries come with the achievements.</summary>
public class AchievmentsViewController : Behaviour
{
    /// <summary>Builds the view's entries.</summary>
    public void InitializePrefebs() { }
}
