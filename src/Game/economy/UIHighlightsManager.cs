using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>Highlights of the shop's buttons that lead the player to one item. So far the calls the buy task makes; the highlights come with the shop's guidance.</summary>
public class UIHighlightsManager : Behaviour
{
    static readonly InstanceSlot<UIHighlightsManager> instance = new();

    public static UIHighlightsManager? Instance => instance.Value;

    public static bool InstanceExist => instance.Value != null;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Shows only the item's category (and money) for an item; all categories again for none.</summary>
    public virtual void SetTargetItem(GameItem? item) { }

    public virtual void ActivateShopButtonsHighlights(bool value) { }

    public virtual void ActivateExitShopButtonsHighlights(bool value) { }
}
