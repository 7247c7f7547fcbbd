/*
 * Covers how shots and aim find what they hit: rays cast from a shooter, a crosshair that follows
 * a scanner's target, and the scanner's own sight. The three test classes build on GunRange, which
 * supplies the host, the shooter and the helpers that place bodies. Shot tests read their result
 * straight after the call, while crosshair and scanner tests must let the host run, because scans
 * and searches come at intervals. Most distances can be read off the Z axis.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Tests.Combat;

public class TargetManagerTests : GunRange
{
    /// <summary>
    /// The ray starts at Z 0.5, ahead of the shooter, so a RayLength is the Z of the hit less 0.5.
    /// </summary>
    CastResult Shoot(float distance = 100f) => Targets.ShootFromAt(Shooter, new Vector3(0f, 1f, 0.5f), Vectors.Forward, distance);

    [Fact]
    public void AMiss_ReachesTheRange_AndARangeOf0IsTheCamerasFarClip()
    {
        var r = Shoot(40f);
        Assert.Equal(TargetType.None, r.TargetType);
        Assert.Equal(40f, r.RayLength);
        Assert.Equal(new Vector3(0f, 1f, 40.5f), r.HitPosition);

        r = Shoot(0f);
        Assert.Equal(300f, r.RayLength);
        // One result object serves successive shots, so its values must be read before the next
        // call overwrites them.
        Assert.Same(r, Shoot());
    }

    [Theory]
    [InlineData(Faction.NoneFaction, false, TargetType.Enemy)]   // neutral to the shooter
    [InlineData(Faction.Gang, false, TargetType.Enemy)]
    [InlineData(Faction.Civilian, false, TargetType.Default)]    // the shooter's own faction
    [InlineData(Faction.NoneFaction, true, TargetType.Default)]  // dead: named, but not a target
    public void AHitOnABody_IsAnEnemyUnlessFriendlyOrDead(Faction faction, bool dead, TargetType expected)
    {
        var target = Body("Target", new Vector3(0f, 0f, 10f), faction);
        target.Dead = dead;
        var r = Shoot();
        Assert.Same(target, r.HitEntity);
        Assert.Same(target.GameObject, r.TargetObject);
        Assert.Equal(expected, r.TargetType);
        // The ray meets the body's surface 0.35 before its centre: Z 9.65, which makes a RayLength
        // of 9.15.
        Assert.Equal(10f - 0.35f, r.HitPosition.Z, 2);
        Assert.Equal(r.HitPosition.Z - 0.5f, r.RayLength, 3);
    }

    [Fact]
    public void AShotWhoseFirstHitIsTheShooter_NamesNobody_AndStopsThere()
    {
        // A gang member on the same line. Were the shooter skipped, the ray would go on to this
        // body and report an enemy.
        Body("Behind", new Vector3(0f, 0f, 5f), Faction.Gang);
        var r = Targets.ShootFromAt(Shooter, new Vector3(0f, 1f, -2f), Vectors.Forward, 100f);
        Assert.Equal(TargetType.Default, r.TargetType);
        Assert.Null(r.HitEntity);
        Assert.Same(Shooter.GameObject, r.TargetObject);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(5f, false)]
    public void AShotAtACar_HitsTheDriverWithin4mBehindTheHitPoint(float behind, bool driverHit)
    {
        var car = Car(new Vector3(0f, 1f, 10f));   // front face at z 9.5
        // Adding 0.35 puts the driver's near surface, not its centre, at the tested distance: 3
        // behind the car's face gives a surface at Z 12.5 and a centre at 12.85.
        var driver = Body("Driver", new Vector3(0f, 0f, 9.5f + behind + 0.35f), Faction.NoneFaction);
        var r = Shoot();
        Assert.Equal(TargetType.Enemy, r.TargetType);
        // Within reach the driver replaces the car both as the entity and as the hit position;
        // otherwise both stay with the car's front face.
        Assert.Same(driverHit ? driver : car, r.HitEntity);
        Assert.Equal(driverHit ? 9.5f + behind : 9.5f, r.HitPosition.Z, 2);
    }

    [Fact]
    public void ShootAt_StartsAtTheHoldPointInWorldAxes_AndATinyDirectionCastsNothing()
    {
        // The shooter now faces along X while the target stands along Z, so a hit proves that the
        // direction isn't turned with the shooter.
        Shooter.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        var target = Body("Target", new Vector3(0f, 0f, 10f), Faction.Gang);
        var r = Targets.ShootAt(Shooter, Vectors.Forward * 3f, 100f);
        Assert.Same(target, r.HitEntity);
        Assert.Equal(1f, r.HitPosition.Y, 3);
        // The target still stands straight ahead, so the result None can come from nothing but the
        // length of the direction.
        r = Targets.ShootAt(Shooter, new Vector3(0f, 0f, 1e-6f), 100f);
        Assert.Equal(TargetType.None, r.TargetType);
    }
}

/// <summary>The crosshair on a canvas, the scanner on the camera and the auto-aim setting.</summary>
public class CrosshairTests : GunRange
{
    readonly Image _crosshair;
    readonly RectTransform _rest;
    readonly TargetController _scanner;

    public CrosshairTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Placed 40 units off the centre, so that a crosshair at rest can be told from one in the
        // middle of the canvas.
        _rest = RectTransform.Create("CrosshairStart", canvas).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(10f, 10f));
        _crosshair = RectTransform.Create("Crosshair", canvas).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(48f, 48f)).GameObject.AddComponent<Image>();
        _scanner = Camera.GameObject.AddComponent<TargetController>();
        _scanner.viewRadius = 60f;
        _scanner.viewAngle = 40f;
        _scanner.targetMask = 1 << Layers.Character;
        _scanner.obstacleMask = 1 << Layers.SimpleStaticObject;
        // Bodies without this tag are passed over by the scanner, which lets a test add one that
        // just the auto-aim search can find.
        _scanner.targetTags = ["Target"];
        _scanner.minDistToTarget = 2f;
        // A manager made with its crosshair, as the scene builds it.
        Targets.GameObject.SetActive(false);
        EngineObject.Destroy(Targets.GameObject);
        // Created inactive so that the camera, masks and crosshair are assigned before the
        // component wakes.
        var tm = new GameObject("TargetManager2", active: false);
        Manager = tm.AddComponent<TargetManager>();
        Manager.Camera = Camera;
        Manager.ShootingLayerMask = ShotLayers;
        Manager.AimingLayerMask = 1 << Layers.Character;
        Manager.CrosshairImage = _crosshair;
        Manager.CrosshairStart = _rest;
        // Fast enough for the crosshair to arrive within the short waits below, where its place is
        // compared to within a pixel.
        Manager.autoAimPositioningSpeed = 1000f;
        tm.SetActive(true);
        // Takes the shooter's body out of the scene, leaving the bodies a test adds as the ones to
        // be found.
        Shooter.GameObject.SetActive(false);
        Host.Frame();
    }

    TargetManager Manager { get; }

    HitEntity Tagged(Vector3 at, Faction faction = Faction.Gang)
    {
        var body = Body("Npc", at, faction);
        body.GameObject.Tag = "Target";
        return body;
    }

    [Fact]
    public void TheCrosshairShowsOnlyWhileTheScannerHoldsATarget_AndTurnsGreenOnTheLock()
    {
        // Half a second covers more than one scan of 0.2 s, so a hidden crosshair here means that
        // nothing was found, not that nothing was looked for.
        Host.Seconds(0.5f);
        Assert.False(_crosshair.GameObject.ActiveSelf);
        Assert.True(Manager.UseAutoAim, "a fresh profile reads true");

        var npc = Tagged(new Vector3(0f, 0f, 15f));
        Host.Seconds(0.5f);
        Assert.Same(npc.Transform, _scanner.currentTarget);
        Assert.True(_crosshair.GameObject.ActiveSelf);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), _crosshair.Color);
        var onScreen = Camera.WorldToScreenPoint(npc.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), _crosshair.RectTransform.ScreenPosition) < 1f);

        // The target is still in view, so the return to the plain colour shows that green needs
        // the setting as well as the target.
        Manager.ChangeAutoAim();
        Host.Frame();
        Assert.Equal(Manager.CrosshairColor, _crosshair.Color);

        npc.GameObject.SetActive(false);
        Host.Seconds(0.5f);
        Assert.Null(_scanner.currentTarget);
        Assert.False(_crosshair.GameObject.ActiveSelf);
    }

    [Fact]
    public void HideCrosshair_HidesItWhileSet()
    {
        Tagged(new Vector3(0f, 0f, 15f));
        Host.Seconds(0.5f);
        Assert.True(_crosshair.GameObject.ActiveSelf);
        // The flag overrides a target that is still held, and one frame is enough in either
        // direction.
        Manager.HideCrosshair = true;
        Host.Frame();
        Assert.False(_crosshair.GameObject.ActiveSelf);
        Manager.HideCrosshair = false;
        Host.Frame();
        Assert.True(_crosshair.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheAutoAimSearch_RunsEveryHalfSecond_UnderTheCrosshairsRestPoint()
    {
        // Under the rest point, on the aiming layer, and untagged: the scanner never holds it.
        var ray = Camera.ScreenPointToRay(_rest.ScreenPosition);
        // Lowered by 0.9 so that the ray passes through the body above its origin and not at its
        // feet.
        var npc = Body("Stranger", ray.Origin + ray.Direction * 20f - new Vector3(0f, 0.9f, 0f), Faction.Gang);
        npc.NpcShootVectorOffset = new Vector3(0f, 1.2f, 0f);
        Host.Seconds(0.2f);
        Assert.Null(Manager.AutoAimTarget);
        // The first wait of 0.2 s is too short for a search; together they make 0.55 s, just past
        // the half second.
        Host.Seconds(0.35f);
        Assert.Same(npc.Transform, Manager.AutoAimTarget);
        Assert.Equal(new Vector3(0f, 1.2f, 0f), Manager.autoAimOffset);

        // The body stays where it was, so the next search must drop it for being dead and not for
        // being out of the way.
        npc.Dead = true;
        Host.Seconds(0.5f);
        Assert.Null(Manager.AutoAimTarget);
    }

    [Fact]
    public void TheSetting_IsStoredUnderAutoAim()
    {
        Manager.ChangeAutoAim();
        // Each read passes the opposite of the expected value as its default, so a key that was
        // not written fails the test.
        Assert.False(BaseProfile.ResolveValue(TargetManager.AutoAimKey, true));
        Manager.ChangeAutoAim();
        Assert.True(BaseProfile.ResolveValue(TargetManager.AutoAimKey, false));
        // No target was ever held here, so the crosshair must still be at its rest point.
        Assert.True(Vector2.Distance(_rest.ScreenPosition, _crosshair.RectTransform.ScreenPosition) < 0.01f);
    }
}

/// <summary>The scanner's sight: a cone, a clear line, a tag, a least distance, every 0.2 s of physics steps.</summary>
public class TargetScannerTests : GunRange
{
    readonly TargetController _scanner;

    public TargetScannerTests()
    {
        // Filled in while inactive, so that the first scan already has its cone, masks and tags.
        var go = new GameObject("Scanner", active: false);
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        _scanner = go.AddComponent<TargetController>();
        _scanner.viewRadius = 30f;
        _scanner.viewAngle = 60f;
        _scanner.targetMask = 1 << Layers.Character;
        _scanner.obstacleMask = 1 << Layers.SimpleStaticObject;
        _scanner.targetTags = ["Target", "Player"];
        _scanner.minDistToTarget = 3f;
        go.SetActive(true);
        Shooter.GameObject.SetActive(false);
    }

    Transform Tagged(Vector3 at, string tag = "Target")
    {
        var body = Body("Npc", at, Faction.Gang);
        body.GameObject.Tag = tag;
        return body.Transform;
    }

    [Fact]
    public void ItHoldsTheNearestVisibleCandidate()
    {
        Tagged(new Vector3(0f, 1f, 20f));
        // About 12.2 away and 9.5 degrees off the axis, so it is nearer than the body at 20 and
        // well inside the cone.
        var near = Tagged(new Vector3(2f, 1f, 12f));
        Tagged(new Vector3(-8f, 1f, 6f), "Untagged");  // no tag of its list
        Tagged(new Vector3(0f, 1f, -10f));             // behind it
        Tagged(new Vector3(0f, 1f, 3f));               // at the least distance: ignored
        // At about 8.5 this would be the nearest if seen. The wall's centre lies exactly on the
        // line from the scanner to it, halfway at X -1.5, Z 4.
        var hidden = Tagged(new Vector3(-3f, 1f, 8f));
        Wall(new Vector3(-1.5f, 1f, 4f), new Vector3(1f, 3f, 1f));
        Host.Seconds(0.5f);
        Assert.Same(near, _scanner.currentTarget);
        Assert.DoesNotContain(hidden, _scanner.visibleTargets);
        // What remains visible is the pair at 20 and at about 12.2.
        Assert.Equal(2, _scanner.visibleTargets.Count);
    }

    [Fact]
    public void ItScansEvery02sOfPhysicsSteps_AndLetsGoWhenNothingIsLeft()
    {
        var npc = Tagged(new Vector3(0f, 1f, 10f));
        // One physics step of 0.02 s a frame: the countdown loses the step's time, so the first scan comes at the 10th.
        Host.Frames(8, 0.02f);
        Assert.Null(_scanner.currentTarget);
        // Eight steps made 0.16 s, short of the first scan; eleven make 0.22 s, just past it.
        Host.Frames(3, 0.02f);
        Assert.Same(npc, _scanner.currentTarget);
        npc.GameObject.SetActive(false);
        // These steps last 0.44 s, two full scan periods, so a scan falls within them wherever the
        // countdown stood.
        Host.Frames(22, 0.02f);
        Assert.Null(_scanner.currentTarget);
    }

    [Fact]
    public void AnEnemyTaggedCandidate_IsHeldApart_AndAutoFireStopsTheRobotToShoot()
    {
        var launcher = _scanner.GameObject.AddComponent<WeaponLauncher>();
        var patrol = _scanner.GameObject.AddComponent<RobotEnemyAIPetrolling>();
        _scanner.weaponsLauncher = [launcher];
        _scanner.autoFire = true;
        var enemy = Tagged(new Vector3(0f, 1f, 10f), "Enemy");
        // The constructor's list has no such tag, so it is replaced before the first scan comes
        // round.
        _scanner.targetTags = ["Enemy"];
        Host.Seconds(0.5f);
        Assert.Same(enemy, _scanner.currentEnemyTarget);
        Assert.Null(_scanner.currentTarget);
        // Holding an enemy has two effects that must be undone together once it is gone: the
        // launcher may fire, and the patrol component is off.
        Assert.True(launcher.canFire);
        Assert.False(patrol.Enabled);
        enemy.GameObject.SetActive(false);
        Host.Seconds(0.5f);
        Assert.False(launcher.canFire);
        Assert.True(patrol.Enabled);
    }

    [Fact]
    public void AnEnemyComingNearest_ClearsTheLockOnTheEarlierTarget()
    {
        _scanner.targetTags = ["LockOnTarget", "Enemy"];
        var first = Tagged(new Vector3(0f, 1f, 12f), "LockOnTarget");
        Host.Seconds(0.5f);
        Assert.Same(first, _scanner.currentTarget);
        // Nearer than the held target, 6 against 12, so the next scan picks it. It goes into the
        // enemy field, and the ordinary field must be emptied instead of keeping the old target.
        var enemy = Tagged(new Vector3(0f, 1f, 6f), "Enemy");
        Host.Seconds(0.5f);
        Assert.Same(enemy, _scanner.currentEnemyTarget);
        Assert.Null(_scanner.currentTarget);
    }

    [Fact]
    public void AZipPoint_IsLockedOnThoughItIsATrigger()
    {
        // The point lies on a layer of its own, so the mask must include that layer before a scan
        // can find it.
        _scanner.targetMask = Layers.Mask(Layers.Character, Layers.ZipPoint);
        _scanner.targetTags = ["ZipPoint"];
        var zip = new GameObject("Zip", active: false) { Layer = Layers.ZipPoint, Tag = "ZipPoint" };
        // Three units above the scanner and 15 ahead is about 11 degrees off the axis, inside the
        // cone.
        zip.Transform.Position = new Vector3(0f, 4f, 15f);
        var sphere = zip.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        zip.SetActive(true);
        Host.Seconds(0.5f);
        Assert.Same(zip.Transform, _scanner.currentTarget);
    }
}
