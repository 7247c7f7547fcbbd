/*
 * Exercises the hero's prop controller and the helpers that pass a HUD or a model from one hero to
 * another, all on a headless host. The first class wires the controller, its button list and the
 * open-world and career buttons in its constructor, then calls the trigger callbacks and
 * PropHandles directly and lets simulated seconds carry out the delayed steps. The second class
 * spawns heroes from the template and checks which references and transforms cross over. xUnit
 * creates a new instance for each case, so no scene is shared between tests and Dispose ends the
 * host after each one.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Cameras;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Hero;
using Game.Scenes.Rigs;

namespace Game.Tests.Player;

/// <summary>The hero's prop controller with one skateboard entry, its HUD buttons and a pick-up beside it.</summary>
public class PlayerPropsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the game objects below
    /// are created; keep it first.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly CharacterPropsController _props;
    readonly GameObject _board = new("Board");
    /// <summary>
    /// The board on the hero's own body, hidden until the ride starts, while _board is the one
    /// lying in the world.
    /// </summary>
    readonly GameObject _carried = new("CarriedBoard");
    readonly GameObject _openWorldButton = new("RideButton");
    readonly GameObject _careerButton = new("CareerButton");
    readonly GameObject _plainButton = new("PlainButton");

    public PlayerPropsTests()
    {
        var hero = new GameObject("Hero");
        _props = hero.AddComponent<CharacterPropsController>();
        _carried.SetActive(false);
        _carried.Transform.SetParent(hero.Transform, false);
        _carried.Transform.LocalPosition = new Vector3(0, 0.1f, 0.5f);
        // The speed of 7 is read back from the controller once the ride has begun, and the
        // behaviour is the same one the pick-up carries.
        _props.props = [new CharacterPropsController.Prop { name = "Skate", behaviour = HumanoidBehaiviour.SkateBoard, propObject = _carried, speed = 7f }];
        _board.AddComponent<BoxCollider>().IsTrigger = true;
        _board.AddComponent<PropPickUpDummy>().type = HumanoidBehaiviour.SkateBoard;
        var hud = new GameObject("Controls").AddComponent<PlayerControlsSetup>();
        // One button belongs to the open world, one to the career and one to neither list, so a
        // drop that restored all of them would be noticed.
        hud.props.Add(new PlayerControlsSetup.PropButtons { name = "Skate", BtnOnOff = [_openWorldButton, _careerButton, _plainButton] });
        // In the open world the hub offers the story's first quest, and this scene has no start marker for it.
        _host.ExpectLog("Quests", "The scene has no start marker");
        var events = new GameObject("Events").AddComponent<GameEventManager>();
        events.OpenWorldObjects = [_openWorldButton];
        events.CareerModeObjects = [_careerButton];
        // One frame runs here, so each test starts on a scene that is already going.
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void APickUpComesInReach_OnlyOneAtATime_AndGoesOnlyWhenItsOwnColliderLeaves()
    {
        var other = new GameObject("OtherBoard");
        other.AddComponent<BoxCollider>();
        other.AddComponent<PropPickUpDummy>().type = HumanoidBehaiviour.HoverBoard;
        // A collider without a pick-up component, standing for something that merely walks through
        // the trigger.
        var passer = new GameObject("Passer").AddComponent<BoxCollider>();

        // The callbacks are called directly, so no physics overlap is needed. The second board
        // arrives while the first is in reach and must not replace it.
        _props.OnTriggerEnter(_board.GetComponent<Collider>()!);
        _props.OnTriggerEnter(other.GetComponent<Collider>()!);
        Assert.Same(_board, _props.dummyProp);
        Assert.Equal(HumanoidBehaiviour.SkateBoard, _props.behaviour);

        // Neither a stranger nor the refused hoverboard may clear the slot; the board that filled
        // it still has to leave.
        _props.OnTriggerExit(passer);
        _props.OnTriggerExit(other.GetComponent<Collider>()!);
        Assert.Same(_board, _props.dummyProp);
        _props.OnTriggerExit(_board.GetComponent<Collider>()!);
        Assert.Null(_props.dummyProp);
    }

    [Fact]
    public void TakingABoard_MountsItAfterTheDelays_AndDroppingItPutsItBackByTheMode()
    {
        _props.OnTriggerEnter(_board.GetComponent<Collider>()!);
        // The buttons vanish within this call, before any time passes, while the mounting itself
        // waits for the delays.
        _props.PropHandles(true);
        Assert.False(_openWorldButton.ActiveSelf);
        Assert.False(_plainButton.ActiveSelf);
        // At 1.1 s the boards have been swapped but the second delay is still running; the ride
        // itself is checked at 2.1 s.
        _host.Seconds(1.1f);
        Assert.True(_props.isDelayWorking);
        Assert.False(_board.ActiveSelf);
        Assert.True(_carried.ActiveSelf);
        Assert.Same(_props.Transform, _board.Transform.Parent);
        _host.Seconds(1f);
        Assert.True(_props.isSkating);
        Assert.True(_props.IsIk);
        Assert.Null(_props.dummyProp);
        Assert.Equal(7f, _props.speed);

        // Dropping has no delay: everything below is checked without running another frame.
        _props.PropHandles(false);
        Assert.False(_props.isSkating);
        Assert.False(_props.IsIk);
        Assert.False(_carried.ActiveSelf);
        Assert.True(_board.ActiveSelf);
        Assert.Null(_board.Transform.Parent);
        Assert.Null(_props.currentProp);
        // Open world: its own button and the one no mode claims come back, the career's stays hidden.
        Assert.True(_openWorldButton.ActiveSelf);
        Assert.True(_plainButton.ActiveSelf);
        Assert.False(_careerButton.ActiveSelf);
    }

    [Fact]
    public void DroppingWhileNotRiding_DoesNothing()
    {
        _props.OnTriggerEnter(_board.GetComponent<Collider>()!);
        // The board is in reach but was never taken. A real drop would set currentProp to null, so
        // finding the board still there shows that the call was ignored.
        _props.PropHandles(false);
        Assert.True(_board.ActiveSelf);
        Assert.Same(_board, _props.currentProp);
        Assert.True(_openWorldButton.ActiveSelf);
    }
}

/// <summary>A second hero taking the default hero's HUD, and a model swap.</summary>
public class PlayerSetuperTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ANewHero_TakesTheDefaultHerosButtonsAndDisplays()
    {
        var first = HeroTemplate.Spawn(Vector3.Zero).GetComponent<PlayerSetuperHelper>()!.Resolve();
        var second = HeroTemplate.Spawn(new Vector3(5, 0, 0), "Second").GetComponent<PlayerSetuperHelper>()!.Resolve();
        var sprint = new GameObject("RUN");
        GameObject?[] fly = [new GameObject("FLY"), new GameObject("LAND")];
        first.AnimationController!.SprintButton = sprint;
        first.AnimationController.FlyInputs = fly;
        first.AnimationController.ShootRopeButtons = [new GameObject("ROPE")];
        // The receiver comes first and the source second; swapped, the first hero would lose the
        // buttons set above.
        PlayerSetuper.SetUpUI(second, first);
        var motor = second.AnimationController!;
        Assert.Same(sprint, motor.SprintButton);
        // The very same array is shared, not a copy, so replacing an element later shows on both
        // heroes.
        Assert.Same(fly, motor.FlyInputs);
        Assert.Same(first.AnimationController.ShootRopeButtons, motor.ShootRopeButtons);
        Assert.Same(first.PlayerScript!.Health.StatDisplay, second.PlayerScript!.Health.StatDisplay);
    }

    [Fact]
    public void AModelSwap_CarriesTheHandPlaceholdersOver()
    {
        var hero = HeroTemplate.Spawn(Vector3.Zero).GetComponent<PlayerSetuperHelper>()!.Resolve();
        var holder = new GameObject("Models");
        var oldModel = HumanoidRig.Build("OldModel");
        oldModel.Transform.SetParent(holder.Transform, false);
        // This reference is kept across the swap: the checks below need the same transform to turn
        // up under the new hand, not a lookalike.
        var gun = oldModel.Transform.Find(PlayerSetuper.RightHandPath + "/" + HumanoidRig.WeaponsPlaceholder)!;
        gun.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var template = HumanoidRig.Build("NewModel");
        template.SetActive(false);

        var model = PlayerSetuper.SwitchModel(hero, template, oldModel);
        Assert.Same(holder.Transform, model.Transform.Parent);
        Assert.Same(model, hero.AnimationController!.CharacterModel);
        Assert.Same(model.Transform.Find(PlayerSetuper.RightHandPath), gun.Parent);
        // The local offset survives the change of parent, so the gun keeps its place relative to
        // the hand.
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), gun.LocalPosition);
        Assert.NotNull(model.Transform.Find(PlayerSetuper.LeftHandPath + "/" + HumanoidRig.LeftWeaponsPlaceholder));
    }
}
