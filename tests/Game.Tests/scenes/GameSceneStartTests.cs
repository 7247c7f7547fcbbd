/*
 * Starts the game scene from nothing and checks how the hero enters the city: through the intro on
 * a first start, at another spawn point on later ones, or early by the skip button. The first test
 * runs two hosts one after the other over the same data folder, so what the first run stores
 * decides how the second begins. A last test probes each spawn point with physics queries for
 * ground, free space, an open view and distance from parked vehicles.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Scenes;

public class GameSceneStartTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps runs apart, so no earlier run can have marked the
    /// intro as played.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "herocity-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that do not use the folder leave none behind, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheFirstStartPlaysTheIntro_AndLaterStartsSpawnInTheCity()
    {
        // Declared outside both hosts because the second run is measured against the first run's
        // points; this relies on the city plan being the same on every start.
        Vector3[] spawns;
        using (var host = new HeadlessHost(dataFolder: _folder).WithBuiltInScenes())
        {
            host.LoadScene(GameScene.SceneName);
            host.Frames(3);
            var players = Game.Character.PlayerManager.Instance!;
            var intro = EngineObject.FindObjectOfType<GameIntro>()!;
            Assert.NotNull(intro);
            var hud = players.CutSceneNotRequiredItems[0];
            Assert.False(hud.ActiveSelf);
            Assert.False(intro.SkipButton!.ActiveSelf);
            var hero = players.currPlayerInstance!;

            // A second in, the hero leaves the stage; the skip button shows a little later. All the way the camera
            // flies clear of the buildings.
            FlyChecked(host, intro, 1.2f);
            Assert.False(hero.ActiveSelf);
            // Brings the total flight to about 0.2 s past the skip button's delay, whatever that
            // delay is.
            FlyChecked(host, intro, Game.Character.PlayerManager.SkipButtonDelay - 1.2f + 0.2f);
            Assert.True(intro.SkipButton.ActiveSelf);

            // The intro ends by itself: the HUD is back and the hero stands at the first point, facing the street.
            FlyChecked(host, intro, GameIntro.DefaultLength - Game.Character.PlayerManager.SkipButtonDelay - 0.3f);
            // The flights so far add up to about 0.1 s less than the default length, so this 0.3 s
            // crosses the end of the intro. It goes without the camera check, which is meant for
            // the flight alone.
            host.Seconds(0.3f);
            Assert.False(intro.GameObject.ActiveSelf);
            Assert.False(intro.SkipButton.ActiveSelf);
            Assert.True(hud.ActiveSelf);
            Assert.True(hero.ActiveSelf);
            Assert.Equal(0, players.spawnIndex);
            // The stored 1 marks the intro as played; the second host below, on the same folder,
            // must find it.
            Assert.Equal(1, Prefs.GetInt(Game.Character.PlayerManager.CutSceneKey, 0));
            spawns = GameScene.SpawnPositions(GameScene.Current!.Plan);
            host.Seconds(1f);
            // A second has passed for the hero to settle, so the check allows up to 1 m around the
            // point instead of an exact match.
            Assert.True(Vector3.Distance(spawns[0], hero.Transform.Position) < 1f, $"hero at {hero.Transform.Position}");
            Assert.True(players.AnimationController!.MainAnimator!.GetBool("OnGround"));
            Assert.False(players.showTutorial);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Empty(host.Warnings);
        }

        // The first host is disposed by now, so whatever this one knows of the earlier run comes
        // from the shared folder.
        using (var host = new HeadlessHost(dataFolder: _folder).WithBuiltInScenes())
        {
            host.LoadScene(GameScene.SceneName);
            host.Frames(3);
            var players = Game.Character.PlayerManager.Instance!;
            // Inactive objects must be included: the intro is still in the scene but switched off,
            // and a plain search would return null.
            Assert.False(EngineObject.FindObjectOfType<GameIntro>(includeInactive: true)!.GameObject.ActiveSelf);
            Assert.True(players.CutSceneNotRequiredItems[0].ActiveSelf);
            // Point 0 is where the intro sets the hero down, so a later start has to pick one of
            // the others.
            Assert.InRange(players.spawnIndex, 1, spawns.Length - 1);
            host.Seconds(1f);
            var hero = players.currPlayerInstance!;
            Assert.True(hero.ActiveSelf);
            Assert.True(Vector3.Distance(spawns[players.spawnIndex], hero.Transform.Position) < 1f, $"hero at {hero.Transform.Position}");
            Assert.True(players.AnimationController!.MainAnimator!.GetBool("OnGround"));
        }
    }

    /// <summary>
    /// Advances the game in steps of 0.1 s and tests the camera after each, so a graze between two
    /// samples goes unnoticed. The time is rounded up to whole steps: 0.25 s runs three steps, 0.3
    /// s in all.
    /// </summary>
    static void FlyChecked(HeadlessHost host, GameIntro intro, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            host.Seconds(0.1f);
            var eye = intro.CameraTransform!.Position;
            // A 2 m sphere around the camera must touch no building; the mask leaves out terrain,
            // props and characters.
            Assert.False(Physics.CheckSphere(eye, 2f, Layers.Mask(Layers.SimpleStaticObject), QueryTriggerInteraction.Ignore), $"the intro's camera grazes a building at {eye}");
        }
    }

    [Fact]
    public void TheSkipButtonEndsTheIntro()
    {
        using var host = new HeadlessHost().WithBuiltInScenes();
        var finger = new Engine.UI.ScriptedPointer();
        // The finger presses at pixel positions, so the screen gets a known size before the scene
        // is loaded and laid out.
        InputSystem.Of(host.Runtime).State.ScreenSize = new Vector2(1280, 720);
        InputSystem.Of(host.Runtime).Sources.Add(finger);
        host.LoadScene(GameScene.SceneName);
        host.Frames(3);
        var intro = EngineObject.FindObjectOfType<GameIntro>()!;
        var players = Game.Character.PlayerManager.Instance!;

        host.Seconds(Game.Character.PlayerManager.SkipButtonDelay + 0.5f);
        Assert.True(intro.SkipButton!.ActiveSelf);

        var r = intro.SkipButton.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        // Aims at the middle of the button: with X 1000 and width 200 the press lands at 1100. The
        // frames before the release let the game see the finger down; otherwise press and release
        // would fall into the same frame.
        finger.Press(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        host.Frames(2);
        finger.Release();
        host.Frames(2);
        Assert.False(intro.GameObject.ActiveSelf);
        Assert.True(players.currPlayerInstance!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(Game.Character.PlayerManager.CutSceneKey, 0));
    }

    [Fact]
    public void EverySpawnPointStandsOnTheGroundInTheOpen()
    {
        using var host = new HeadlessHost().WithBuiltInScenes();
        host.LoadScene(GameScene.SceneName);
        host.Frames(2);
        var plan = GameScene.Current!.Plan;
        foreach (var p in GameScene.SpawnPositions(plan))
        {
            // The hero's first look runs down a street, not into a wall.
            var ahead = GameScene.OpenDirection(plan, p);
            // Looks from 1.5 m above the point, about eye height, along the direction the scene
            // itself picks, and wants 20 m free of buildings.
            Assert.False(Physics.Raycast(p + new Vector3(0f, 1.5f, 0f), ahead, 20f, Layers.Mask(Layers.SimpleStaticObject), QueryTriggerInteraction.Ignore), $"spawn {p} faces a wall");
            // Ground right below, and nothing standing in the hero's way around it.
            Assert.True(Physics.Raycast(p + new Vector3(0f, 2f, 0f), Vectors.Down, out var hit, 3f, Layers.AllLayers & ~Layers.Mask(Layers.Character), QueryTriggerInteraction.Ignore), $"no ground at {p}");
            // The ray runs from 2 m above the point to 1 m below and skips characters, so somebody
            // standing there is not taken for ground. For a point at height 0.15 the surface must
            // lie between -0.85 and 0.45; a higher one would be an obstacle.
            Assert.True(hit.Point.Y > p.Y - 1f && hit.Point.Y < p.Y + 0.3f, $"spawn {p} stands on {hit.GameObject!.Name} at {hit.Point.Y}");
            // With ends at 0.6 and 1.6 m and a radius of 0.5 m, the capsule fills the space from
            // 0.1 to 2.1 m above the point, roughly a standing body.
            Assert.False(Physics.CheckCapsule(p + new Vector3(0f, 0.6f, 0f), p + new Vector3(0f, 1.6f, 0f), 0.5f,
                Layers.Mask(Layers.SimpleStaticObject, Layers.ComplexStaticObject), QueryTriggerInteraction.Ignore), $"spawn {p} is inside a building");
            // Nor where a vehicle is put: the hero would start on its roof.
            foreach (var point in EngineObject.FindObjectsOfType<Game.GlobalComponent.ObjectRespawner>(includeInactive: true))
            {
                // A respawner without a prefab, or with one that is no drivable vehicle, gives
                // null here and is passed over.
                if (point.ObjectPrefab?.GetComponent<Game.Vehicle.DrivableVehicle>() == null) continue;
                var at = point.Transform.Position;
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(p.X, p.Z)) > 6f, $"spawn {p} is where {point.GameObject.Name} puts a vehicle");
            }
        }
    }
}
