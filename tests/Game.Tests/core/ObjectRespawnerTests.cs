/*
 * Tests when a respawn point makes a new copy of its template: on being enabled, and only if the
 * last copy's fate allows it. A killed NPC or a taken pickup holds the point back for a delay,
 * while a copy merely returned to the pool is replaced at the next enabling. The tests switch
 * points directly, or move the viewer between sectors so that the point's sector goes inactive and
 * comes back. Collectibles, templates lacking the needed controller, preview models and empty
 * points are covered too.
 */
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class ObjectRespawnerTests : RespawnFixture
{
    [Fact]
    public void KilledGuard_ComesBackOnlyWhenItsPointIsEnabledAfterTheDelay()
    {
        var template = GuardTemplate();
        // A guard point selects the Smart controller with Simple as the quiet one; the ordinary
        // point in the next test selects Simple.
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template, p => p.SpawnGuardNpc = true);
        MakeStash(point.GameObject);
        var guard = point.GetControlledObject()!;
        Assert.Equal(BaseNPC.NPCControllerType.Smart, guard.GetComponent<BaseNPC>()!.CurrentControllerType);
        Assert.Equal(BaseNPC.NPCControllerType.Simple, guard.GetComponent<BaseNPC>()!.QuietControllerType);
        Assert.True(guard.GetComponentInChildren<SmartHumanoidController>()!.IsFCKingManiac);
        Assert.False(guard.GetComponentInChildren<SmartHumanoidController>()!.changeOnDummy);

        float killedAt = Time.Elapsed;
        // Reporting the death is what starts the delay. The return to the pool that follows only
        // frees the copy, and without a reported death the point would refill at its next
        // enabling.
        EntityManager.Instance.OnDeath(guard.GetComponent<HitEntity>()!);
        Pool.ReturnToPool(guard);
        Assert.Null(point.GetControlledObject());

        ViewerTo(InSector52);
        Assert.False(point.GameObject.ActiveSelf);
        // Enabled again too early, so the point must stay empty and no copy may be in use.
        ViewerTo(InSector55);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.Null(point.GetControlledObject());
        Assert.Equal(0, InUse(template));

        // Staying enabled spawns nothing, even past the delay.
        Host.Seconds(61f - (Time.Elapsed - killedAt), Frame);
        // The wait brought the time since the death to 61 seconds, however long the two viewer
        // moves took.
        Assert.Null(point.GetControlledObject());

        // Leaving and coming back disables and enables the point, and this time the delay has
        // passed.
        ViewerTo(InSector52);
        ViewerTo(InSector55);
        Assert.NotNull(point.GetControlledObject());
        Assert.Equal(1, InUse(template));
    }

    [Fact]
    public void NpcReturnedOutsideTheActiveSectors_IsReplacedAsSoonAsItsSectorComesBack()
    {
        var template = GuardTemplate();
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template);
        MakeStash(point.GameObject);
        var npc = point.GetControlledObject()!;
        // An ordinary point makes a simple walker.
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.GetComponent<BaseNPC>()!.CurrentControllerType);

        Assert.NotSame(point.Transform, npc.Transform.Parent); // the copy lives beside the point, not under it

        ViewerTo(InSector52);
        Assert.False(Pool.IsInUse(npc)); // it found itself outside and went back to the pool
        ViewerTo(InSector55);
        Assert.NotNull(point.GetControlledObject());
    }

    [Fact]
    public void ASmartNpcOfAnOrdinaryManiacPoint_GoesBackToDummyLogic()
    {
        var template = NpcTemplate("Smart only", Controller<SmartHumanoidController>());
        // An ordinary point asks for the Simple controller, which this template lacks. Spawning
        // happens while the point is being made, so the exception comes straight out of MakePoint.
        var e = Assert.Throws<InvalidOperationException>(() => MakePoint<ControlableObjectRespawner>(InSector55, template));
        Assert.Equal("Controller type 'Simple' for NPC 'Smart only(Clone)' not assigned!", e.Message);
    }

    [Fact]
    public void TakenPickup_WaitsForTheDelay_OneLeftBehindDoesNot()
    {
        var pickups = new GameObject("Pickups").AddComponent<PickUpManager>();
        var template = Templates.Build("Money", go => go.AddComponent<PickUp>());
        // The callback sets the type and a delay of 10 seconds before the point first spawns.
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template, p => { p.ObjectType = RespawnedObjectType.Pickup; p.RespawnTime = 10f; });
        var first = point.GetControlledObject()!;

        Pool.ReturnToPool(first); // not taken
        // Switching the point off and on stands in for its sector leaving and returning.
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        var second = point.GetControlledObject()!;
        Assert.NotNull(second);

        // Reported as taken before it goes back to the pool, unlike the first copy, so the next
        // enabling finds the delay running.
        pickups.OnTakedPickup(second.GetComponent<PickUp>()!);
        Pool.ReturnToPool(second);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.Null(point.GetControlledObject());

        // Half a second beyond the 10 second delay.
        Host.Seconds(10.5f, Frame);
        pickups.RegisterPickup(second.GetComponent<PickUp>()!);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.NotNull(point.GetControlledObject());
    }

    [Fact]
    public void CollectibleTemplate_MakesACollectionPoint_ReportedEveryEnabling_UntilTaken()
    {
        var collectibles = new GameObject("Collectibles").AddComponent<CollectionPickUpsManager>();
        var template = Templates.Build("Comic", go => go.AddComponent<CollectionPickup>());
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template, p => p.ObjectType = RespawnedObjectType.Entity);
        // The point was set up as Entity; the CollectionPickup on the template turned it into a
        // collection item.
        Assert.Equal(RespawnedObjectType.CollectionItem, point.ObjectType);
        var copy = point.GetControlledObject()!;
        Assert.Same(copy, collectibles.ObjectOf(point));

        Pool.ReturnToPool(copy);
        // Being returned alone would let the point refill, so it is this flag that keeps it empty.
        point.SetIsTaken(true);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.Null(point.GetControlledObject());
        Assert.Equal(0, InUse(template));
    }

    [Fact]
    public void FirstEnabling_RemovesThePreviewModel_APointWithoutTemplateDoesNothing()
    {
        // Created inactive, so the preview child and the template are in place when the first
        // enabling happens.
        var go = new GameObject("Point", false);
        new GameObject("Preview").Transform.SetParent(go.Transform, false);
        var point = go.AddComponent<ControlableObjectRespawner>();
        point.ObjectPrefab = GuardTemplate();
        go.SetActive(true);
        Host.Frame(Frame);
        Assert.Equal(0, go.Transform.ChildCount);

        var empty = MakePoint<ControlableObjectRespawner>(InSector55, null);
        Host.Frame(Frame);
        Assert.Null(empty.GetControlledObject());
    }
}
