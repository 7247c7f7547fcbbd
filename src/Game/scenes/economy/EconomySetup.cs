using Engine;
using Engine.Audio;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Scenes.Hud;
using Game.Shop;
using Game.Weapons;

namespace Game.Scenes.Economy;

/// <summary>
/// The game scene's economy (beside the ammunition store the weapons bring): the item registry with the catalogue under it, the equipment
/// manager, the sales, the daily bonus, the pick-ups with their templates, the collectible places on the city's
/// places, the power-up status on the HUD and, last, the shop, whose creation runs the economy's start-up in its
/// fixed order and hands out the first weapon.
/// </summary>
public static class EconomySetup
{
    public const int WeaponSlotCount = 5;

    /// <summary>The whole economy; without a plan there are no collectible places, without a HUD no power-up status.</summary>
    public static ShopManager Build(CityPlan? plan, RectTransform? hud, IReadOnlyList<ItemCatalogue.Row>? rows = null)
    {
        var itemsRoot = new GameObject("Items");
        itemsRoot.AddComponent<ItemsManager>();
        var items = ItemCatalogue.Build(itemsRoot.Transform, rows);
        new GameObject("StuffManager").AddComponent<StuffManager>();
        new GameObject("SalesManager").AddComponent<SalesManager>();
        new GameObject("DailyBonuses").AddComponent<DailyBonusesManager>();
        Pickups();
        if (plan != null) Collectibles(plan);
        if (hud != null) PowerUpStatusHud.Build(hud);
        return Shop(items);
    }

    static void Pickups()
    {
        var go = new GameObject("PickUpManager", active: false);
        var manager = go.AddComponent<PickUpManager>();
        var templates = new List<PickUp>();
        foreach (var name in PickupTemplates.DroppedNames()) templates.Add(Templates.Get(name).GetComponent<PickUp>()!);
        manager.Pickups = [.. templates];
        manager.MoneyPickupSound = AudioSynth.Tone("PickupMoney", 1320f, 0.12f, 0.35f, Waveform.Square);
        manager.BulletsPickupSound = AudioSynth.Click("PickupBullets", 0.5f);
        manager.HealthPackPickupSound = AudioSynth.Tone("PickupHealth", 660f, 0.2f, 0.35f);
        manager.QuestItemPickupSound = AudioSynth.Tone("PickupQuest", 880f, 0.25f, 0.35f, Waveform.Triangle);
        manager.WeaponItemPickupSound = AudioSynth.NoiseBurst("PickupWeapon", 0.15f, 0.4f, 20f);
        go.SetActive(true);
    }

    /// <summary>A respawner on each collectible place of the city, all under one container the collectibles manager counts.</summary>
    static void Collectibles(CityPlan plan)
    {
        var container = new GameObject("Collectibles");
        foreach (var place in plan.PlacesOf(PlaceKind.Collectible))
        {
            var template = TemplateFor(place.Name);
            if (template == null) continue;
            var point = new GameObject(place.Name, active: false);
            point.Transform.SetParent(container.Transform, false);
            point.Transform.Position = place.Position;
            var respawner = point.AddComponent<ObjectRespawner>();
            respawner.ObjectPrefab = template;
            respawner.ObjectType = RespawnedObjectType.Pickup;
            point.SetActive(true);
        }
        var manager = new GameObject("CollectionPickUpsManager", active: false).AddComponent<CollectionPickUpsManager>();
        manager.collectionsContainer = container.Transform;
        manager.GameObject.SetActive(true);
    }

    static GameObject? TemplateFor(string placeName)
    {
        foreach (var kind in PickupTemplates.Figurines)
            if (placeName.StartsWith(kind.ToString(), StringComparison.Ordinal)) return Templates.Get(PickupTemplates.CollectibleName(kind));
        foreach (var (name, _) in PickupTemplates.Weapons)
            if (placeName == "Weapon" + name) return Templates.Get(PickupTemplates.WeaponPrefix + name);
        return null;
    }

    /// <summary>The shop's entries: weapons in the catalogue's order (the eighth is the first weapon), ammunition in the table's order, the heroes, the vehicles.</summary>
    static ShopManager Shop(Dictionary<int, GameItem> items)
    {
        var go = new GameObject("ShopManager", active: false);
        var shop = go.AddComponent<ShopManager>();
        var entries = new GameObject("ShopEntries");
        entries.Transform.SetParent(go.Transform, false);
        foreach (var item in items.Values)
        {
            if (item.ShopVariables.isDivision) continue;
            var list = item.Type switch
            {
                ItemsTypes.Weapon => shop.AllWeapons,
                ItemsTypes.PatronContainer => shop.Bullets,
                ItemsTypes.Character => shop.AllCharacters,
                ItemsTypes.Vehicle => shop.AllCars,
                _ => null,
            };
            if (list == null) continue;
            var entry = new GameObject(item.Name).AddComponent<ShopItem>();
            entry.Transform.SetParent(entries.Transform, false);
            entry.GameItem = item;
            list.Add(entry);
        }
        if (shop.AllWeapons.Count > ShopManager.FirstWeaponIndex) shop.Glock = shop.AllWeapons[ShopManager.FirstWeaponIndex].GameItem as GameItemWeapon;
        var dialog = new GameObject("WeaponDialog", active: false).AddComponent<WeaponDialogPanel>();
        dialog.Transform.SetParent(go.Transform, false);
        dialog.DialogPanelTypes = [ItemsTypes.Weapon];
        for (int i = 0; i < WeaponSlotCount; i++)
        {
            var slot = new GameObject("WeaponSlot" + i).AddComponent<DialogWeaponSlotHelper>();
            slot.Transform.SetParent(dialog.Transform, false);
            slot.SlotIndex = i;
            slot.DialogPanel = dialog;
            shop.Slots.Add(slot);
        }
        dialog.DialogHelpers = [.. shop.Slots];
        shop.Links.DialogPanelPrefabs = [dialog];
        go.SetActive(true);
        return shop;
    }
}
