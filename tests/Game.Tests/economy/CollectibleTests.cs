/*
 * Checks how figurines standing at places in the scene are taken, counted, paid for and remembered
 * between runs. StartWithPlaces builds the economy, then the places, then the manager, and must
 * run before a test touches Manager or Places. Take empties a place by its index, and the tests
 * then read the manager's counters and flags, the message log and the quest bus. A restart swaps
 * the host but keeps the data folder, so what survives it has come from the stored profile.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Economy;
using Game.UI;
using static Game.GlobalComponent.CollectionPickUpsManager;

namespace Game.Tests.Economy;

public class CollectibleTests : EconomyFixture
{
    CollectionPickUpsManager Manager = null!;
    /// <summary>
    /// Figurine places come first and weapon places after them, so with one figurine the first
    /// weapon is at index 1. The manager's flags follow the same order.
    /// </summary>
    ObjectRespawner[] Places = [];

    /// <summary>The economy with collectible places: the figurines given, in order, then any weapon pick-ups.</summary>
    void StartWithPlaces(CollectionTypes[] figurines, int weapons = 0, string showedName = "")
    {
        StartGame();
        var container = new GameObject("Collectibles");
        var points = new List<ObjectRespawner>();
        GameObject Point(string name, GameObject template, int i)
        {
            // The place is made inactive so that its respawner has a prefab before it wakes and
            // spawns.
            var go = new GameObject(name, active: false);
            go.Transform.SetParent(container.Transform, false);
            // Places stand in a row two units apart, starting at x = 3 and ten units away from the
            // hero at the origin: index 4 is at x = 11. A place is therefore emptied by Take and
            // not by the hero touching it.
            go.Transform.Position = new Vector3(3f + 2f * i, 0f, 10f);
            var r = go.AddComponent<ObjectRespawner>();
            r.ObjectPrefab = template;
            points.Add(r);
            return go;
        }
        for (int i = 0; i < figurines.Length; i++)
        {
            var template = Templates.Get(PickupTemplates.CollectibleName(figurines[i]));
            // The name goes onto the template before any place wakes, because the places spawn
            // their pick-ups from it.
            template.GetComponent<CollectionPickup>()!.m_ShowedName = showedName;
            Point(figurines[i].ToString() + i, template, i);
        }
        for (int i = 0; i < weapons; i++) Point("Weapon" + i, Templates.Get(PickupTemplates.WeaponPrefix + "UZI"), figurines.Length + i);
        // The places wake first here, as they may in the scene: the manager takes over what they spawned.
        foreach (var p in points) p.GameObject.SetActive(true);
        // The manager also stays inactive until it has its container, since it looks for the
        // places there when it wakes.
        Manager = new GameObject("CollectionPickUpsManager", active: false).AddComponent<CollectionPickUpsManager>();
        Manager.collectionsContainer = container.Transform;
        Manager.GameObject.SetActive(true);
        Places = [.. points];
        Host.Frame();
    }

    static CollectionTypes[] Of(CollectionTypes kind, int count) => Enumerable.Repeat(kind, count).ToArray();

    /// <summary>
    /// Calls the pick-up directly, without a collision. The place must still hold a spawned object:
    /// an emptied one gives null here and the test stops with an exception.
    /// </summary>
    void Take(int place) => Places[place].GetSpawned()!.GetComponent<PickUp>()!.TakePickUp();

    [Fact]
    public void Collecting_Pays2000_CountsTheKind_AndTheLastOneCompletesIt()
    {
        // The single Pelmor is there to show that counts are kept by kind: taking Corvina must
        // leave it at 0 taken of 1.
        StartWithPlaces([.. Of(CollectionTypes.Corvina, 5), CollectionTypes.Pelmor]);
        var taken = new List<CollectionTypes>();
        Manager.OnElementTakenEvent += taken.Add;
        // Read after the start, so that the comparison covers just the three payments, 3 * 2000 =
        // 6000, whatever the player began with.
        int before = Game.Character.PlayerInfoManager.Money;
        for (int i = 0; i < 3; i++) Take(i);
        Assert.Equal(before + 3 * 2000, Game.Character.PlayerInfoManager.Money);
        Assert.Contains((MessageType.Collect, "You have collected 3 / 5 of Corvina"), Log.Messages);
        Assert.Equal((MessageType.Money, "2000"), Log.Messages[^1]);
        // At 3 of 5 the quest bus has heard nothing; the event below comes once the fifth Corvina
        // is taken.
        Assert.Empty(Bus.Events);

        Take(3);
        Take(4);
        Assert.Contains((MessageType.Collect, "You have collected 5 / 5 of Corvina"), Log.Messages);
        Assert.Equal(Of(CollectionTypes.Corvina, 5), taken);
        Assert.Equal(["Collection Corvina"], Bus.Events);
        Assert.Equal(1, Manager.totalAmmount[CollectionTypes.Pelmor]);
        Assert.Equal(0, Manager.countAmmount[CollectionTypes.Pelmor]);
    }

    [Fact]
    public void TakenPlaces_StayTakenAfterARestart()
    {
        StartWithPlaces(Of(CollectionTypes.Tarvelux, 3));
        Take(1);
        // The number of places must match the first run, otherwise the stored flags are dropped,
        // as the test with 31 places shows.
        StartWithPlacesAgain(Of(CollectionTypes.Tarvelux, 3));
        Assert.Equal([false, true, false], Manager.collectinBools);
        Assert.Null(Places[1].GetSpawned());
        Assert.NotNull(Places[0].GetSpawned());
        Assert.Equal(1, Manager.countAmmount[CollectionTypes.Tarvelux]);
    }

    // A restart has already built the economy: only the places and their manager are added again.
    void StartWithPlacesAgain(CollectionTypes[] figurines)
    {
        // The old host is closed before another opens the same folder. Closing it leaves the
        // folder alone; the fixture's own Dispose deletes that at the end of the test.
        Host.Dispose();
        Host = NewHost();
        StartWithPlaces(figurines);
    }

    [Fact]
    public void AChangedNumberOfPlaces_StartsTheCollectionAgain()
    {
        StartWithPlaces(Of(CollectionTypes.Pelmor, 2));
        // Thirty flags, all true, meet 31 places after the restart. Had any been carried over, a
        // true would show up in the new array.
        BaseProfile.StoreArray(Enumerable.Repeat(true, 30).ToArray(), CollectionsKey);
        StartWithPlacesAgain(Of(CollectionTypes.Pelmor, 31));
        Assert.Equal(31, Manager.collectinBools.Length);
        Assert.All(Manager.collectinBools, Assert.False);
        // The profile is rewritten at the new length as well, so the next start would find 31
        // flags that fit.
        Assert.Equal(31, BaseProfile.ResolveArray<bool>(CollectionsKey)!.Length);
    }

    [Fact]
    public void AWeaponPickUpAtAPlace_MarksItWithoutAMessage_AndAnObjectNoPlaceMadeIsIgnored()
    {
        StartWithPlaces([CollectionTypes.Corvina], weapons: 1);
        Take(1);
        Assert.Equal([false, true], Manager.collectinBools);
        Assert.DoesNotContain(Log.Messages, m => m.Type == MessageType.Collect);

        // The stray object was spawned by no place, so there is no index to mark and the flags
        // stay as they were.
        Manager.ElementWasTaken(new GameObject("Stray"));
        Assert.Equal([false, true], Manager.collectinBools);
    }

    [Fact]
    public void AFigurineWithoutAShownName_IsNamedByItsKind_AndOneWithANameByIt()
    {
        StartWithPlaces(Of(CollectionTypes.Pelmor, 2), showedName: "Pelmor the brave");
        Take(0);
        Assert.Contains((MessageType.Collect, "You have collected 1 / 2 of Pelmor the brave"), Log.Messages);
    }

    [Fact]
    public void NoPlacesAtAll_LoadsWithoutStoringAnything()
    {
        StartWithPlaces([]);
        Assert.Empty(Manager.collectinBools);
        // The array's length is stored under its own key, so the absence of that key shows that
        // not even an empty array was written.
        Assert.False(BaseProfile.HasKey(CollectionsKey + "Length"));
    }
}
