/*
 * Checks the pedestrians standing around the hero's start, then hits one civilian and reads the
 * relation sliders. The intro is ended by hand before anything is measured, and places are
 * compared with the running scene's own plan, not with fixed coordinates. The hit comes last
 * because it changes the state the earlier checks read.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.City;
using Game.Scenes.Npc;
using Game.UI;

namespace Game.Tests.Scenes;

public class GameSceneNpcTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheStreetAroundTheStart_HoldsNpcsOfSeveralFactions_AndTheStarsShowTheirBeating()
    {
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(3);
        var players = Game.Character.PlayerManager.Instance!;
        players.CutSceneEnd();
        _host.Frames(3);
        var plan = GameScene.Current!.Plan;
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;

        var npcs = EngineObject.FindObjectsOfType<HumanoidStatusNPC>();
        Assert.Equal(StreetNpcs.Cast.Length, npcs.Count);
        Assert.True(npcs.Select(n => n.Faction).Distinct().Count() >= 5);
        foreach (var npc in npcs)
        {
            var p = npc.Transform.Position;
            Assert.Equal(GroundKind.Sidewalk, plan.GroundAt(p.X, p.Z));
            Assert.Equal(CityPlan.SidewalkHeight, p.Y, 2);
            // Height is dropped, so this is a distance on the map: nobody may stand closer to the
            // start than the minimum or beyond the search radius, both ends included.
            Assert.InRange(Vector2.Distance(new(p.X, p.Z), new(start.X, start.Z)), StreetNpcs.MinDistanceFromStart, StreetNpcs.SearchRadius);
            Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.GetComponent<BaseNPC>()!.CurrentControllerType);
        }

        var view = EngineObject.FindObjectOfType<CurrentRelationsView>()!;
        Assert.True(view.IsActiveAndEnabled);
        var civilian = npcs.Where(n => n.Faction == Faction.Civilian).OrderBy(n => Vector3.Distance(n.Transform.Position, start)).First();
        civilian.OnHit(DamageType.MeleeHit, players.Player, 10f, civilian.Transform.Position + Vectors.Up, Vectors.Forward, 0f);
        // Comparing a pair makes a failure print both sliders at once.
        Assert.Equal((0f, 0.5f), (view.RelationSlider!.Value, view.RelationSubSlider!.Value));
    }
}
