using Engine;

namespace Game.Shop;

/// <summary>A weapon slot button of the shop; the dialog it opens comes with the shop.</summary>
public class DialogSlotHelper : Behaviour
{
    /// <summary>Asks the slot's dialog to buy first or to select.</summary>
    public virtual void OnClick() { }
}
