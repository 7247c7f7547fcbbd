/*
 * Holds the item table and turns it into item objects. A row pairs plain shop data with a Make
 * delegate, so initialising the table creates no objects; the small factory methods fill in what
 * rows of one kind share. Build validates the rows through Check, then runs each Make, copies the
 * shared fields onto the item and finally links packs to their contents. The economy setup passes
 * the resulting dictionary, keyed by ID, to the shop, which sorts the items into lists by Type.
 * Row order therefore decides both the category an object sits under and its place in those lists.
 */
using Engine;
using Game.Character.Stats;
using Game.Shop;
using Game.Weapons;

namespace Game.Scenes.Economy;

/// <summary>
/// The game's items as one table: the shop's categories, each followed by its items, built as objects under the
/// registry's object. The table is checked before it is built: an ID used twice or an item whose class does not fit
/// its kind stops the start with a message that names it.
/// </summary>
public static class ItemCatalogue
{
    /// <summary>One row: the item's ID, object name, kind, price, and how to set up its own fields.</summary>
    public sealed record Row(int Id, string Name, ItemsTypes Type, int Price, Func<GameObject, GameItem> Make, bool Gems = false, int MaxAmount = 1, int PerStack = 1, bool Division = false, string Description = "", int Level = 1, int Vip = 0, AmmoTypes Ammo = AmmoTypes.None);

    // Categories: the shop lists a category heading, then its items.
    static Row Division(int id, string name, ItemsTypes type) => new(id, name, type, 0, go => go.AddComponent<GameItem>(), Division: true);

    // A weapon item holds the weapon table's gun of that template name; a weapon the table lacks holds none yet.
    static Row Weapon(int id, string name, int price, AmmoTypes ammo = AmmoTypes.None, string? gun = null, int level = 1) =>
        new(id, name, ItemsTypes.Weapon, price, go =>
        {
            var item = go.AddComponent<GameItemWeapon>();
            // Runs when Build calls Make, not when the table is initialised, so the gun templates
            // must be registered before Build; otherwise Weapon is left unset and no error is
            // raised. Several rows may name one gun: 1008 and 1009 both look up "Rifle".
            if (gun != null && Templates.IsRegistered(gun)) item.Weapon = Templates.Get(gun).GetComponent<Game.Weapons.Weapon>();
            return item;
        }, Level: level, Ammo: ammo, Description: ammo == AmmoTypes.None ? "Close combat" : "Fires " + ammo);

    /// <summary>
    /// The calibre goes only to the item's AmmoType. The row's own Ammo stays None, so Check does
    /// not look for ammunition rows in the shop's weapon table. The stack size feeds both PerStack
    /// and the text: 60 gives "60 rounds".
    /// </summary>
    static Row Ammo(int id, string name, AmmoTypes type, int price, int perStack) =>
        new(id, name, ItemsTypes.PatronContainer, price, go =>
        {
            var item = go.AddComponent<GameItemAmmo>();
            item.AmmoType = type;
            return item;
        }, MaxAmount: 0, PerStack: perStack, Description: perStack + " rounds");

    /// <summary>
    /// The slots are the body parts the garment takes up, and one piece may take several. Stats are
    /// optional: a row without them, such as the hoodie, gets an empty array from Stats, not null.
    /// </summary>
    static Row Clothes(int id, string name, int price, SkinSlot[] slots, params (StatsList, float)[] stats) =>
        new(id, name, ItemsTypes.Clothes, price, go =>
        {
            var item = go.AddComponent<GameItemClothes>();
            item.OccupiedSlots = slots;
            item.StatAttributes = Stats(stats);
            return item;
        });

    /// <summary>
    /// Differs from Clothes in carrying no stats, which frees the params position for the slots:
    /// "Bracelets" lists the left and right slot as two arguments and occupies both.
    /// </summary>
    static Row Accessory(int id, string name, int price, params SkinSlot[] slots) =>
        new(id, name, ItemsTypes.Accessory, price, go =>
        {
            var item = go.AddComponent<GameItemAccessory>();
            item.OccupiedSlots = slots;
            return item;
        });

    /// <summary>
    /// T picks the ability's component class, so a new superpower needs its own GameItemAbility
    /// subclass. The optional setUp runs after IsActive is assigned and may therefore override it.
    /// The flag also selects the description, and the price is marked as a gem price.
    /// </summary>
    static Row Ability<T>(int id, string name, int price, bool active, Action<T>? setUp = null) where T : GameItemAbility, new() =>
        new(id, name, ItemsTypes.Ability, price, go =>
        {
            var item = go.AddComponent<T>();
            item.IsActive = active;
            setUp?.Invoke(item);
            return item;
        }, Gems: true, Description: active ? "Active superpower" : "Passive superpower");

    /// <summary>
    /// Reads PackContents while Rows is still being initialised, so a pack ID without an entry
    /// there throws and the whole class fails to initialise. The count includes repeats: 502 lists
    /// 102 twice and still says "Contains 3 items". Make leaves the pack empty; Build fills it once
    /// the other items exist.
    /// </summary>
    static Row Pack(int id, string name, int price) =>
        new(id, name, ItemsTypes.Pack, price, go => go.AddComponent<GameItemPack>(), Gems: true, MaxAmount: 0, Description: "Contains " + PackContents[id].Length + " items");

    /// <summary>
    /// The kind is a parameter because these rows serve two categories: VIP levels are sold under
    /// Bonus, cash and experience under Money. Value is what the bonus carries and price what it
    /// costs in gems, so 610 holds 1000 for 10. VIP rows get a MaxAmount of 1, the others 0.
    /// </summary>
    static Row Bonus(int id, string name, ItemsTypes type, BonusTypes bonus, int value, int price) =>
        new(id, name, type, price, go =>
        {
            var item = go.AddComponent<GameItemBonus>();
            item.BonusType = bonus;
            item.BonusValue = value;
            return item;
        }, Gems: true, MaxAmount: bonus == BonusTypes.VIP ? 1 : 0);

    /// <summary>
    /// Duration is in seconds. Unlike abilities and bonuses, the price is not marked as gems.
    /// </summary>
    static Row PowerUp(int id, string name, int price, int duration, string description) =>
        new(id, name, ItemsTypes.PowerUp, price, go =>
        {
            var item = go.AddComponent<GameItemPowerUp>();
            item.Duration = duration;
            return item;
        }, MaxAmount: 0, Description: description);

    static Row Vehicle(int id, string name, int price) => new(id, name, ItemsTypes.Vehicle, price, go => go.AddComponent<GameItemVehicle>());

    /// <summary>
    /// Turns the pairs into the attribute objects the clothes item stores, keeping their order. A
    /// new array is made on each call, so building the table twice does not share attributes
    /// between the two sets of items.
    /// </summary>
    static StatAttribute[] Stats((StatsList Stat, float Value)[] stats)
    {
        var result = new StatAttribute[stats.Length];
        for (int i = 0; i < stats.Length; i++) result[i] = new StatAttribute { statType = stats[i].Stat, value = stats[i].Value };
        return result;
    }

    /// <summary>The packs' contents by ID (packs point at items built before them).</summary>
    public static readonly IReadOnlyDictionary<int, int[]> PackContents = new Dictionary<int, int[]>
    {
        [501] = [101, 301, 303],
        [502] = [1008, 102, 102],
        [503] = [300, 403, 700],
    };

    /// <summary>The player changer's replacement body.</summary>
    public const string ChangerBody = Hero.HeroTemplate.TemplateName;

    /// <summary>
    /// Must stay below PackContents: static fields initialise in textual order, and the Pack rows
    /// read that dictionary here. Keep a category's items directly after its heading, since Build
    /// parents by position. The order of weapons matters too, because the shop finds the first
    /// weapon by index; inserting one above "Glock" would shift it.
    /// </summary>
    public static readonly Row[] Rows =
    [
        Division(1, "Weapons", ItemsTypes.Weapon),
        Weapon(1000, "Bat", 300),
        Weapon(1001, "Knife", 450),
        Weapon(1002, "Axe", 900, level: 2),
        Weapon(1003, "UZI", 1400, AmmoTypes.mm9, "SMG"),
        Weapon(1004, "DesertEagle", 1800, AmmoTypes.Magnum357),
        Weapon(1005, "Magnum", 2200, AmmoTypes.Magnum357, level: 2),
        Weapon(1006, "Shotgun", 2600, AmmoTypes.cal12, "Shotgun", level: 2),
        // The first weapon: the shop hands it out once, with its ammunition.
        Weapon(1007, "Glock", 500, AmmoTypes.mm9, "Pistol"),
        Weapon(1008, "AK-74", 4200, AmmoTypes.NATO556mm, "Rifle", level: 3),
        Weapon(1009, "M4A1", 4800, AmmoTypes.NATO556mm, "Rifle", level: 3),
        Weapon(1010, "PKM", 7500, AmmoTypes.mm762, "Minigun", level: 5),
        Weapon(1011, "SPAS", 5200, AmmoTypes.cal12, "Shotgun", level: 4),
        Weapon(1012, "ShortShotgun", 3100, AmmoTypes.cal12, "Shotgun", level: 3),
        Weapon(1013, "RPG", 9800, AmmoTypes.Rocket, "RocketLauncher", level: 6),
        Weapon(1014, "FLASH", 8600, AmmoTypes.Rocket, "RocketLauncher", level: 6),
        Weapon(1015, "Launcher", 12000, AmmoTypes.HomingRocket, "HomingLauncher", level: 8),
        Weapon(1016, "Lasergun", 10500, AmmoTypes.Battery, "LaserGun", level: 7),
        Weapon(1017, "Blaster", 11500, AmmoTypes.Battery, "LaserGun", level: 7),
        Weapon(1018, "Railgun", 16000, AmmoTypes.HVBattery, "FireEyes", level: 10),

        // In the shop's ammunition order; the IDs are the ammunition store's.
        Division(2, "Ammunition", ItemsTypes.PatronContainer),
        Ammo(101, "9mm rounds", AmmoTypes.mm9, 100, 60),
        Ammo(109, ".357 rounds", AmmoTypes.Magnum357, 150, 24),
        Ammo(102, "5.56mm rounds", AmmoTypes.NATO556mm, 250, 90),
        Ammo(104, "7.62mm belt", AmmoTypes.mm762, 400, 300),
        Ammo(103, "12 gauge shells", AmmoTypes.cal12, 200, 16),
        Ammo(105, "Rockets", AmmoTypes.Rocket, 600, 5),
        Ammo(106, "Homing rockets", AmmoTypes.HomingRocket, 900, 5),
        Ammo(107, "Battery", AmmoTypes.Battery, 500, 50),
        Ammo(108, "HV battery", AmmoTypes.HVBattery, 800, 50),
        // The box the story's second quest has the hero buy.
        Ammo(-2720466, "9mm box", AmmoTypes.mm9, 300, 30),

        Division(3, "Wardrobe", ItemsTypes.Clothes),
        Clothes(300, "Rookie suit", 2500, [SkinSlot.Body, SkinSlot.Arms, SkinSlot.Thighs], (StatsList.BulletsDefence, 0.05f)),
        Clothes(301, "Hoodie", 800, [SkinSlot.Body, SkinSlot.Arms]),
        Clothes(302, "Jeans", 700, [SkinSlot.Thighs, SkinSlot.Shins]),
        Clothes(303, "Sneakers", 500, [SkinSlot.Foots]),
        Clothes(304, "Gloves", 400, [SkinSlot.Forearms, SkinSlot.Hands]),
        Clothes(305, "Helmet", 1600, [SkinSlot.Head, SkinSlot.Face], (StatsList.ExplosionsDefence, 0.05f)),
        Clothes(306, "Armour plate", 3200, [SkinSlot.ExternalBody], (StatsList.BulletsDefence, 0.1f)),
        Clothes(307, "Power boots", 2800, [SkinSlot.ExternalFoots]),
        Clothes(308, "Gauntlets", 2400, [SkinSlot.ExternalForearms], (StatsList.MeleeWeaponDamage, 0.1f)),
        // The story quests' rewards.
        Clothes(-192958, "Work jacket", 1200, [SkinSlot.Body, SkinSlot.Arms]),
        Clothes(-967628, "Racing gloves", 900, [SkinSlot.Forearms, SkinSlot.Hands]),
        Clothes(-192768, "Drift sneakers", 1100, [SkinSlot.Foots]),
        Clothes(-521134, "Racing helmet", 2200, [SkinSlot.Head, SkinSlot.Face]),
        Accessory(320, "Cap", 300, SkinSlot.Hat),
        Accessory(321, "Shades", 350, SkinSlot.Glass),
        Accessory(322, "Bandana mask", 400, SkinSlot.Mask),
        Accessory(323, "Bracelets", 600, SkinSlot.LeftBracelet, SkinSlot.RightBracelet),
        Accessory(324, "Knuckles", 900, SkinSlot.LeftHuckle, SkinSlot.RightHuckle),
        Accessory(325, "Palm pads", 450, SkinSlot.LeftPalm, SkinSlot.RightPalm),
        Accessory(326, "Toe caps", 450, SkinSlot.LeftToe, SkinSlot.RightToe),
        Accessory(-899488, "Courier cap", 500, SkinSlot.Hat),

        Division(4, "Superpowers", ItemsTypes.Ability),
        Ability<GameItemFly>(400, "Super flight", 60, active: true),
        Ability<GameItemRope>(401, "Rope", 40, active: true),
        Ability<GameItemSuperKick>(402, "Super kick", 45, active: true),
        Ability<GameItemSuperLanding>(403, "Super landing", 30, active: false),
        Ability<GameItemWallClimb>(404, "Wall climb", 35, active: false),

        Division(5, "Packs", ItemsTypes.Pack),
        Pack(501, "Starter pack", 15),
        Pack(502, "Gunner pack", 40),
        Pack(503, "Hero pack", 80),

        Division(6, "Bonuses", ItemsTypes.Bonus),
        Bonus(600, "VIP 1", ItemsTypes.Bonus, BonusTypes.VIP, 1, 50),
        Bonus(601, "VIP 2", ItemsTypes.Bonus, BonusTypes.VIP, 2, 120),
        Bonus(602, "VIP 3", ItemsTypes.Bonus, BonusTypes.VIP, 3, 250),

        Division(7, "Money", ItemsTypes.Money),
        Bonus(610, "Cash 1000", ItemsTypes.Money, BonusTypes.Money, 1000, 10),
        Bonus(611, "Cash 5000", ItemsTypes.Money, BonusTypes.Money, 5000, 40),
        Bonus(620, "Experience 500", ItemsTypes.Money, BonusTypes.EXP, 500, 20),

        Division(8, "Power-ups", ItemsTypes.PowerUp),
        PowerUp(700, "Adrenaline", 1500, 60, "Faster and tougher for a while"),
        PowerUp(701, "Iron skin", 2000, 90, "Bullets barely scratch"),
        PowerUp(702, "Magnet", 1200, 120, "Money flies to you"),
        new(703, "Giant", ItemsTypes.PowerUp, 3000, go =>
        {
            // Written out by hand because the PowerUp factory creates a different component class.
            // The body is looked up at build time and stays null when the hero template is not
            // registered by then.
            var item = go.AddComponent<GameItemPlayerChanger>();
            item.Duration = 60;
            item.NewPlayerPrefab = Templates.IsRegistered(ChangerBody) ? Templates.Get(ChangerBody) : null;
            return item;
        }, MaxAmount: 0, Description: "Another body for a minute"),

        Division(9, "Garage", ItemsTypes.Vehicle),
        Vehicle(800, "City car", 6000),
        Vehicle(801, "Sports car", 18000),
        Vehicle(802, "Bike", 3500),
        Vehicle(-496484, "Moto", 4000),
        Vehicle(-31098, "Prado", 9000),

        Division(10, "Heroes", ItemsTypes.Character),
        // A hero's ID is its place in the hero manager's roster.
        new(0, "Hero", ItemsTypes.Character, 0, go => go.AddComponent<GameItemCharacter>()),
    ];

    /// <summary>What is wrong with the table: IDs used twice, packs naming unknown items, weapons with ammunition missing from the ammunition table.</summary>
    public static List<string> Check(IReadOnlyList<Row> rows)
    {
        var problems = new List<string>();
        // Maps each ID to the first row that used it. It is filled completely before the second
        // loop, so a pack may name items that come later in the table.
        var seen = new Dictionary<int, string>();
        foreach (var row in rows)
        {
            // TryAdd keeps the earlier entry on a clash, so a third row with the same ID is also
            // reported against the first.
            if (!seen.TryAdd(row.Id, row.Name)) problems.Add($"Item \"{row.Name}\" uses the ID {row.Id} of \"{seen[row.Id]}\"");
        }
        foreach (var row in rows)
        {
            // A pack's contents come from PackContents by ID, not from the row, so a custom table
            // that includes pack 501 must also include 101, 301 and 303.
            if (row.Type == ItemsTypes.Pack && PackContents.TryGetValue(row.Id, out var packed))
                foreach (var id in packed)
                    if (!seen.ContainsKey(id)) problems.Add($"Pack \"{row.Name}\" holds the unknown item {id}");
            // The match is by row name, so renaming a weapon that fires ammunition also means
            // renaming its key in ShopManager.WeaponAmmo, or Build refuses the table.
            if (row.Ammo != AmmoTypes.None && !ShopManager.WeaponAmmo.ContainsKey(row.Name))
                problems.Add($"Weapon \"{row.Name}\" fires ammunition but is not in the shop's ammunition table");
        }
        return problems;
    }

    /// <summary>
    /// Builds the rows as objects: each category an object under <paramref name="root"/> with its items under it.
    /// Throws with every problem of the table named, before anything is built.
    /// </summary>
    public static Dictionary<int, GameItem> Build(Transform root, IReadOnlyList<Row>? rows = null)
    {
        rows ??= Rows;
        var problems = Check(rows);
        // Thrown before the first object is created, so a rejected table leaves no half-built
        // categories in the scene.
        if (problems.Count > 0) throw new InvalidOperationException("The item catalogue is broken: " + string.Join("; ", problems));
        var built = new Dictionary<int, GameItem>();
        // Rows that come before the first heading go directly under the root.
        Transform category = root;
        foreach (var row in rows)
        {
            var go = new GameObject(row.Name);
            // A heading goes under the root, not under the category before it, so categories stay
            // siblings. The parent is chosen before category moves on to this object; swapping the
            // two lines would not nest them, but later items rely on the update having happened.
            go.Transform.SetParent(row.Division ? root : category, false);
            if (row.Division) category = go.Transform;
            // Make adds the component and sets the fields of its own class; the fields shared by
            // all kinds are written below, so ID and Type come from the row whatever Make did.
            var item = row.Make(go);
            item.ID = row.Id;
            item.Type = row.Type;
            var v = item.ShopVariables;
            v.isDivision = row.Division;
            v.price = row.Price;
            v.gemPrice = row.Gems;
            v.Name = row.Name;
            v.MaxAmount = row.MaxAmount;
            v.PerStackAmount = row.PerStack;
            v.Description = row.Description;
            v.playerLvl = row.Level;
            v.VipLvl = row.Vip;
            // The icon depends on the kind alone, so items of one kind ask for the same icon.
            v.ItemIcon = ItemIcons.For(row.Type);
            // Headings are entered as well, under their own IDs, which is why the shop skips items
            // flagged isDivision.
            built[row.Id] = item;
        }
        // Runs after the main loop because a pack may hold items built later than itself. Packs
        // missing from a custom table are passed over.
        foreach (var (id, packed) in PackContents)
            if (built.TryGetValue(id, out var pack) && pack is GameItemPack p)
            {
                p.PackedItems = new GameItem[packed.Length];
                // The lookup relies on Check having found each packed ID among the rows. The pack
                // refers to the same item objects that are sold singly, so 502 holds the 5.56mm
                // item in two places.
                for (int i = 0; i < packed.Length; i++) p.PackedItems[i] = built[packed[i]];
            }
        return built;
    }
}
