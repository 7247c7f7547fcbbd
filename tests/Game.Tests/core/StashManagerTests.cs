/*
 * Tests the stash, which files objects by the sector they stand in and switches them on and off as
 * the viewer's active sectors change. The fixture supplies the viewer, the grid, the pool and the
 * builders; a test places objects, builds the stash and then moves the viewer. Sectors 55 and 58
 * are three columns apart, so their neighbourhoods do not overlap and a move from one to the other
 * swaps everything.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class StashManagerTests : RespawnFixture
{
    [Fact]
    public void ObjectsFollowTheActiveSectors_AsTheViewerMoves()
    {
        var near = new GameObject("Bench near");
        near.Transform.Position = InSector55 + new Vector3(40, 0, 0);
        var far = new GameObject("Bench far");
        far.Transform.Position = InSector58;
        var stash = MakeStash(near, far);
        Assert.True(near.ActiveSelf);
        Assert.False(far.ActiveSelf);
        // The input list is emptied once its objects are filed; from then on ObjectsIn tells where
        // they are.
        Assert.Empty(stash.ObjectsToManage);
        Assert.Same(stash, StashManager.Instance);

        ViewerTo(InSector58);
        Assert.False(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
        Assert.Equal([far], stash.ObjectsIn(58));
    }

    /// <summary>
    /// The sector is taken from the position at filing time and not looked up again. The cart
    /// therefore stays under 55 after it has moved to 58, and is off even with the viewer beside
    /// it.
    /// </summary>
    [Fact]
    public void ObjectsAreFiledOnce_OneOutsideTheGridStaysAsFiled()
    {
        var outside = new GameObject("Buoy");
        outside.Transform.Position = new Vector3(900, 0, 0);
        var mover = new GameObject("Cart");
        mover.Transform.Position = InSector55;
        var stash = MakeStash(outside, mover);
        Assert.Equal([outside], stash.ObjectsIn(-1));
        Assert.False(outside.ActiveSelf);

        mover.Transform.Position = InSector58;
        ViewerTo(InSector58);
        Assert.False(mover.ActiveSelf); // still filed under 55
        ViewerTo(new Vector3(900, 0, 0)); // the viewer leaves the grid too
        // The viewer's sector is now -1, the number the buoy is filed under, yet the buoy stays
        // off.
        Assert.False(outside.ActiveSelf);
    }

    [Fact]
    public void AnObjectManagedAfterTheGathering_FollowsItsSector_BeforeAndAfterTheFirstFrame()
    {
        var early = new GameObject("Point placed last");
        early.Transform.Position = InSector58;
        var go = new GameObject("Stash", false);
        var stash = go.AddComponent<StashManager>();
        // Called while the stash is still inactive, so the object has to be kept until the stash
        // starts and files it.
        stash.Manage(early);
        go.SetActive(true);
        Host.Frame(Frame);
        Assert.False(early.ActiveSelf);
        Assert.Equal([early], stash.ObjectsIn(58));

        var late = new GameObject("Point placed later");
        late.Transform.Position = InSector58;
        stash.Manage(late);
        // Once the stash is running, Manage files the object and switches it off within the call.
        Assert.False(late.ActiveSelf);
        ViewerTo(InSector58);
        Assert.True(early.ActiveSelf && late.ActiveSelf);
    }

    /// <summary>
    /// The null entry is dropped and the light, found again by the search, is not listed twice. The
    /// result is the two kept entries followed by the three new ones, 5 in all.
    /// </summary>
    [Fact]
    public void UpdateObjects_KeepsTheListedOnes_AndAppendsWhatItFinds()
    {
        var root = new GameObject("City");
        var prop = new GameObject("Hydrant");
        prop.Transform.SetParent(root.Transform, false);
        prop.AddComponent<PseudoDynamicObject>();
        var light = new GameObject("Light");
        light.AddComponent<Game.Traffic.TrafficLight>();
        var area = new GameObject("Fire");
        area.AddComponent<EffectArea>();
        var listed = new GameObject("Listed");

        // Left inactive throughout, so the stash does not start filing and the list can still be
        // inspected.
        var go = new GameObject("Stash", false);
        var stash = go.AddComponent<StashManager>();
        var helper = go.AddComponent<StashHelper>();
        stash.RootCity = root;
        stash.ObjectsToManage = [listed, null, light];
        var point = MakePoint<ControlableObjectRespawner>(InSector55, null);

        helper.UpdateObjects();
        Assert.Equal([listed, light, prop, point.GameObject, area], stash.ObjectsToManage);
        Assert.Contains(Host.Logged, l => l.Message == "Added 3/1 Managing objects found. \nManaging objects: 5");
    }

    [Fact]
    public void RespawnPointInTheStash_SpawnsWhenItsSectorIsUnstashed()
    {
        var template = GuardTemplate();
        var point = MakePoint<ControlableObjectRespawner>(InSector58, template);
        Assert.NotNull(point.GetControlledObject()); // enabled once at creation
        // The point spawned its object when it was made. That one is handed back first, so the
        // object seen at the end can only come from the point being switched on again.
        Pool.ReturnToPool(point.GetControlledObject());
        MakeStash(point.GameObject);
        Assert.False(point.GameObject.ActiveSelf);
        Assert.Null(point.GetControlledObject());

        ViewerTo(InSector58);
        Assert.NotNull(point.GetControlledObject());
        Assert.Equal(point.Transform.Position, point.GetControlledObject()!.Transform.Position);
    }
}
