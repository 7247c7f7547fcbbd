/*
 * Asks for the purchase of the item whose ID is ItemID and then moves the quest on to NextTask.
 * TaskStart pays the optional money and lights the shop buttons, and BuyItemEvent waits for the
 * matching purchase. Both BuyItemEvent and Finished swap the shop highlights for the exit ones.
 */
using Game.Shop;

namespace Game.GlobalComponent.Qwest;

/// <summary>Buy one item in the shop, with money granted for it first and the shop's buttons lit up.</summary>
[Serializable]
public class BuyGameItemTask : BaseTask
{
    public int ItemID;
    public int AddMoneyBeforeStartTask;
    public bool InGems;

    [NonSerialized] public GameItem? targetItem;

    public override void TaskStart()
    {
        base.TaskStart();
        targetItem = ItemsManager.Instance?.GetItem(ItemID);
        // An item limited to one that is already bought moves the quest on here, before money is
        // paid or buttons are lit.
        if (targetItem is { ShopVariables.MaxAmount: 1 } && ShopManager.BoughtAlredy(targetItem))
        {
            MoveTo(NextTask);
            return;
        }
        // Zero or less pays nothing.
        if (AddMoneyBeforeStartTask > 0) UniversalReward.PayCurrency(AddMoneyBeforeStartTask, InGems);
        if (UIHighlightsManager.Instance is { } highlights)
        {
            highlights.SetTargetItem(targetItem);
            highlights.ActivateShopButtonsHighlights(true);
        }
    }

    public override void BuyItemEvent(GameItem item)
    {
        if (item == null || item.ID != ItemID) return;
        RemoveHighlights();
        MoveTo(NextTask);
    }

    static void RemoveHighlights()
    {
        if (UIHighlightsManager.Instance is not { } highlights) return;
        highlights.ActivateShopButtonsHighlights(false);
        highlights.SetTargetItem(null);
        highlights.ActivateExitShopButtonsHighlights(true);
    }

    public override void Finished()
    {
        RemoveHighlights();
        StartDialog(EndDialogData);
        Target = null;
    }
}
