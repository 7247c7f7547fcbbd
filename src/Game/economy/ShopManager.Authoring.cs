/*
 * Clears the shop screen and builds it again from the assembled game items. GenerateUI walks the
 * items, and for each visible division CreateShopCategory makes a category object and the
 * container that belongs to it. CreateShopItem then fills that container with the division's
 * direct children. Everything is instantiated from the Blank templates and hung under the objects
 * in Links; if one of those needed for a category is missing, that category is skipped.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Monetization;

namespace Game.Shop;

// Rebuilding the shop screen from the registry: a category per division item, an entry per item under it.
public partial class ShopManager
{
    public void GenerateUI()
    {
        // The old entries go before the registry is looked up, so without an ItemsManager the
        // screen is left empty.
        ClearCategories();
        ClearElements();
        var items = ItemsManager.Instance;
        if (items == null) return;
        foreach (var item in items.AssembleGameitems().Values)
        {
            if (!item.ShopVariables.isDivision || item.ShopVariables.HideInShop) continue;
            var category = CreateShopCategory(item);
            if (category?.Container == null) continue;
            // Entries belong in the scroll view's content when the container has one; otherwise
            // they go directly under the container.
            var content = category.Container.Transform.Find("Viewport/Content") ?? category.Container.Transform;
            var t = item.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject.GetComponent<GameItem>() is { } child && !child.ShopVariables.isDivision && !child.ShopVariables.HideInShop)
                    CreateShopItem(child, content);
        }
    }

    public ShopCategory? CreateShopCategory(GameItem item)
    {
        // Checked before anything is instantiated, so a null answer leaves no half-built objects
        // behind.
        if (BlankCategory == null || BlankContainer == null || Links.Categories == null || Links.Elements == null) return null;
        var categoryObject = Instantiate(BlankCategory);
        categoryObject.Name = item.Name;
        categoryObject.Transform.SetParent(Links.Categories.Transform, false);
        var container = Instantiate(BlankContainer);
        container.Name = item.Name;
        container.Transform.SetParent(Links.Elements.Transform, false);
        // The container copies the place, size and rotation of the panel it hangs under. Without a
        // RectTransform on both it keeps the template's own.
        if (container.GetComponent<RectTransform>() is { } rt && Links.Elements.GetComponent<RectTransform>() is { } parent)
        {
            rt.AnchoredPosition = parent.AnchoredPosition;
            rt.SizeDelta = parent.SizeDelta;
            rt.Transform.LocalRotation = parent.Transform.LocalRotation;
        }
        container.Transform.LocalScale = Vector3.One;
        categoryObject.Transform.LocalScale = Vector3.One;
        // A template that already carries the component keeps it with its settings; otherwise one
        // is added.
        var category = categoryObject.GetComponent<ShopCategory>() ?? categoryObject.AddComponent<ShopCategory>();
        category.GameItem = item;
        category.Container = container;
        // The item and the container are assigned first, so SetUP finds both filled in.
        category.SetUP();
        SetUpAnalyticEventLabel(container, item.Type);
        // Activated last, when the category is complete.
        categoryObject.SetActive(true);
        return category;
    }

    public ShopItem? CreateShopItem(GameItem item, Transform container)
    {
        if (BlankElement == null) return null;
        var element = Instantiate(BlankElement);
        element.Name = item.Name;
        element.Transform.SetParent(container, false);
        element.Transform.LocalScale = Vector3.One;
        var entry = element.GetComponent<ShopItem>() ?? element.AddComponent<ShopItem>();
        entry.GameItem = item;
        // The item must be assigned before SetUP, and the element is activated only after it.
        entry.SetUP();
        element.SetActive(true);
        return entry;
    }

    public void ClearCategories() => ClearPlaceholder(Links.Categories?.Transform);

    public void ClearElements() => ClearPlaceholder(Links.Elements?.Transform);

    /// <summary>The container's analytics label follows the kind; a kind without a label is an authoring error.</summary>
    public void SetUpAnalyticEventLabel(GameObject container, ItemsTypes itemType)
    {
        var performer = container.GetComponent<AnalyticsEventPerformer>();
        if (performer == null)
        {
            // Only a newly added performer gets these two settings; one from the template keeps
            // its own, and just its label is replaced.
            performer = container.AddComponent<AnalyticsEventPerformer>();
            performer.ActionType = EventsActionsTypes.AS;
            performer.SendEventOnEnable = true;
        }
        // An unlisted kind throws, and GenerateUI does not catch it, so the build stops at that
        // category. A new kind of item used for a division needs an arm here.
        performer.Label = itemType switch
        {
            ItemsTypes.Weapon => EventsLabels.Weapon,
            ItemsTypes.PatronContainer => EventsLabels.Patrons,
            ItemsTypes.Clothes => EventsLabels.Skins,
            ItemsTypes.Ability => EventsLabels.Superpowers,
            ItemsTypes.Bonus => EventsLabels.Bonuses,
            ItemsTypes.Vehicle => EventsLabels.Vehicles,
            ItemsTypes.Money => EventsLabels.Money,
            _ => throw new ArgumentOutOfRangeException(nameof(itemType), itemType, "ItemsTypes"),
        };
    }

    /// <summary>Stretches a rectangle over its parent.</summary>
    public static void FixPanelRect(RectTransform rect)
    {
        rect.Transform.LocalScale = Vector3.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With the anchors on the parent's opposite corners the offsets are margins to its edges,
        // so zero offsets make the two rectangles coincide.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    public static void ClearPlaceholder(Transform? placeholder)
    {
        if (placeholder == null) return;
        // Counting down keeps the remaining indices valid even if a destroyed child leaves the
        // list at once.
        for (int i = placeholder.ChildCount - 1; i >= 0; i--) Destroy(placeholder.GetChild(i).GameObject);
    }

    /// <summary>The topmost ancestor.</summary>
    public static Transform getProtoParent(Transform transform)
    {
        // A transform without a parent is its own answer.
        var t = transform;
        while (t.Parent != null) t = t.Parent;
        return t;
    }
}
