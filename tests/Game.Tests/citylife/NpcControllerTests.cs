/*
 * Tests which controller drives an NPC, what makes it change, and when the NPC's voice may speak.
 * NPCs come out of the pool through Spawn, which turns them towards the hero at the origin, and
 * Npc fetches the BaseNPC on the same object. A test then calls the code directly, as with
 * ChangeController, OnAlarm or TalkPhraseOfType, or lets the Host run game time and reads the
 * outcome. The voice tests put in their own phrases through Voice and count what was played
 * through Heard.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;

namespace Game.Tests.Citylife;

/// <summary>A simple controller that counts its set-ups.</summary>
public sealed class CountingController : SimpleHumanoidController
{
    public int Inits;

    /// <summary>
    /// Counts before handing on to the base, so a pooled copy tells how often it was set up; a
    /// second set-up of the same copy would read 2.
    /// </summary>
    public override void Init(BaseNPC controlledNPC)
    {
        Inits++;
        base.Init(controlledNPC);
    }
}

public class NpcControllerTests : NpcFixture
{
    static readonly Vector3 Ahead = new(0f, 0f, 4f);

    [Fact]
    public void TheQuietControllerIsAPooledCopy_UnderTheNpc_AndAskingForItAgainKeepsIt()
    {
        var npc = Npc(Spawn("NpcCivilian", Ahead));
        var simple = npc.CurrentController!;
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.CurrentControllerType);
        Assert.Same(npc.Transform, simple.Transform.Parent);
        Assert.Same(Templates.Get(NpcTemplates.SimpleController), Pool.PrefabOf(simple));

        var counting = Templates.Build("Counting", go => go.AddComponent<CountingController>()).GetComponent<CountingController>()!;
        npc.Controllers = [new BaseNPC.NPCControllerLink { ControllerType = BaseNPC.NPCControllerType.Pedestrian, Controller = counting }];
        npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian, out var first);
        // The type is already current, so this call must hand back the same copy; a fresh copy or
        // a repeated Init would fail the asserts that follow.
        npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian, out var second);

        Assert.Same(first, second);
        Assert.Equal(1, ((CountingController)first!).Inits);
        // The old controller went back to its pool, cleared.
        Assert.False(Pool.IsInUse(simple.GameObject));
        Assert.False(simple.IsInited);
    }

    [Fact]
    public void AControllerTheNpcHasNoLinkFor_FailsNamingBoth_AndKeepsTheOneItHad()
    {
        var npc = Npc(Spawn("NpcCivilian", Ahead));
        var simple = npc.CurrentController;
        // Only the first link is left, so Smart has none. The call must throw before it lets go of
        // the current controller, or the NPC would be left without one.
        npc.Controllers = [npc.Controllers[0]];

        var e = Assert.Throws<InvalidOperationException>(() => npc.ChangeController(BaseNPC.NPCControllerType.Smart));

        Assert.Equal("Controller type 'Smart' for NPC 'NpcCivilian(Clone)' not assigned!", e.Message);
        Assert.Equal((BaseNPC.NPCControllerType.Simple, simple), (npc.CurrentControllerType, npc.CurrentController));
        Assert.True(simple!.IsInited);
    }

    [Fact]
    public void AnAlarm_MakesTheNpcSmartAgainstTheDisturber_UnlessTheDisturberIsAFriend()
    {
        var npc = Npc(Spawn("NpcCivilian", Ahead));
        var officer = Spawn("NpcPolice", new Vector3(3f, 0f, 4f));
        // The police count as a civilian's friend, so this alarm leaves the simple controller in
        // place, while the hero's alarm replaces it.
        npc.OnAlarm(officer);
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.CurrentControllerType);

        npc.OnAlarm(Body);

        var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        Assert.Equal([Body], smart.personalTargets);
        Assert.Equal([Body], smart.targetInSightSensor);
        Assert.Equal((true, SmartHumanoidController.BackToTargetSearchingTime), (smart.changeOnDummy, smart.BackToTargetSearching));
    }

    [Fact]
    public void ASmartNpcCloseToItsTarget_TurnsOnTheSpotToFaceIt()
    {
        var npc = Spawn("NpcGang", new Vector3(6f, 0f, 0f));
        // Spawn had already turned it to the hero. Looking along z leaves a quarter turn to make
        // towards -x, so the facing check cannot pass by itself.
        npc.Transform.Rotation = Quaternion.Identity; // looking away along z
        Npc(npc).OnAlarm(Body);
        Host.Seconds(1f);

        // Close enough to fight, it turns on the spot rather than walking.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), npc.Transform.Position) < 0.05f);
        Assert.True(Vector3.Dot(npc.Transform.Forward, -Vectors.Right) > 0.99f);
        // Its fighter sits at the NPC's origin.
        Assert.Equal(npc.Transform.Position, Npc(npc).CurrentController!.Transform.Position);
    }

    [Fact]
    public void AHitOnASimpleNpc_HandsItToTheSmartController_WithTheAttackerAsItsTarget()
    {
        var gangster = Spawn("NpcGang", Ahead);
        var officer = Spawn("NpcPolice", new Vector3(20f, 0f, 20f));
        gangster.OnHit(DamageType.Bullet, officer, 5f, gangster.Transform.Position, Vectors.Forward, 0f);

        var smart = Assert.IsType<SmartHumanoidController>(Npc(gangster).CurrentController);
        Assert.Equal([officer], smart.personalTargets);
        Assert.True(smart.changeOnDummy);
        // A friend is never a target.
        smart.AddPersonalTarget(Spawn("NpcGang", new Vector3(-3f, 0f, 4f)));
        smart.AddTarget(gangster, false);
        Assert.Equal([officer], smart.targetInSightSensor);
    }

    [Fact]
    public void AnNpcOutsideTheActiveSectors_OnlyCountsDownAtItsFirstTick_AndGoesBackAtTheNext()
    {
        var viewer = new GameObject("Main Camera") { Tag = "MainCamera" };
        // The object stays inactive until the line count is set, so the manager wakes with 10 in
        // place.
        var sectors = new GameObject("Sectors", active: false).AddComponent<SectorManager>();
        sectors.SectorLineCount = 10;
        sectors.GameObject.SetActive(true);
        Host.Frame();
        var far = Spawn("NpcCivilian", new Vector3(450f, 0f, 450f));
        var near = Spawn("NpcCivilian", new Vector3(10f, 0f, 10f));

        // Half a second covers the first tick, which leaves the far NPC in the street; by 1.5
        // seconds the next one has sent it back. The near NPC is just as old, so its staying shows
        // that place decides, not age.
        Host.Seconds(0.5f, 0.02f);
        Assert.True(Pool.IsInUse(far.GameObject));
        Host.Seconds(1f, 0.02f);
        Assert.False(Pool.IsInUse(far.GameObject));
        Assert.True(Pool.IsInUse(near.GameObject));
        GC.KeepAlive(viewer);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    public void AnNpc_CheersAndFacesTheHeroWithinItsRadius_NeverWithRadiusZero(float radius, bool cheers)
    {
        var status = Spawn("NpcCivilian", new Vector3(2f, 0f, 0f));
        var npc = Npc(status);
        // Without this, Spawn's facing would meet the direction check even at radius 0, where it
        // has to fail. The hero is 2 units away, inside the radius of 3.
        npc.Transform.Rotation = Quaternion.Identity;
        npc.findHeroRadius = radius;
        Host.Frame(0.02f);

        Assert.Equal((cheers, cheers), (npc.heroFound, npc.NPCAnimator!.GetBool("Cheer")));
        Assert.Equal(cheers, Vector3.Dot(npc.Transform.Forward, -Vectors.Right) > 0.99f);
    }

    static AudioClip Clip(float seconds) => AudioClip.Create("bark", (int)(seconds * 8000), 1, 8000);

    TalkingObject Voice(params TalkingObject.Phrase[] phrases)
    {
        var status = Spawn("NpcCivilian", Ahead);
        var voice = Npc(status).NPCPhrases!;
        voice.Phrases = phrases;
        return voice;
    }

    static int Heard(TalkingObject voice) => voice.GetComponent<AudioSource>()!.OneShots.Count;

    [Fact]
    public void OnlyTheFirstPhraseOfAType_IsEverConsidered()
    {
        // The first Alarm phrase has no clips and hides the second. Nothing is played and the talk
        // time stays at 0, so an empty phrase does not hold the voice back either.
        var voice = Voice(
            new TalkingObject.Phrase { Type = TalkingObject.PhraseType.Alarm, Clips = [] },
            new TalkingObject.Phrase { Type = TalkingObject.PhraseType.Alarm, Clips = [Clip(0.5f)] });
        voice.TalkPhraseOfType(TalkingObject.PhraseType.Alarm);
        Assert.Equal((0, 0f), (Heard(voice), voice.nextAvaibleTalkTime));
    }

    [Theory]
    [InlineData(1f, 1, 1f)]   // heard: quiet for twice the clip
    [InlineData(0f, 0, 0.5f)] // never heard, yet the voice is held one clip long
    public void APhrase_IsHeardByItsChance_AndHoldsTheVoiceBack(float chance, int heard, float quiet)
    {
        var voice = Voice(new TalkingObject.Phrase { Type = TalkingObject.PhraseType.Attack, Clips = [Clip(0.5f)], ChanceToProc = chance });
        float now = Time.Elapsed;
        // No frame runs in this loop, so the clock stands still and the first call decides: it
        // sets the hold, and the other 19 fall inside it. With a clip of 0.5 seconds the hold is 1
        // second when heard and 0.5 when not.
        for (int i = 0; i < 20; i++) voice.TalkPhraseOfType(TalkingObject.PhraseType.Attack);
        Assert.Equal(heard, Heard(voice));
        Assert.Equal(now + quiet, voice.nextAvaibleTalkTime, 4);

        // Just past the hold a new call must be let through and push the time on, heard or not.
        Host.Seconds(quiet + 0.05f);
        voice.TalkPhraseOfType(TalkingObject.PhraseType.Attack);
        Assert.True(voice.nextAvaibleTalkTime > now + quiet);
    }

    [Fact]
    public void TheStreetsVoices_HaveBarksOfEveryType_AndGreetOnlyWhileCalm()
    {
        var voice = Npc(Spawn("NpcCivilian", Ahead)).NPCPhrases!;
        foreach (var type in Enum.GetValues<TalkingObject.PhraseType>())
        {
            // One phrase per type is enough, because a second of the same type would not be
            // considered.
            var phrase = Assert.Single(voice.Phrases, p => p.Type == type);
            Assert.InRange(phrase.Clips.Length, 2, 3);
            Assert.All(phrase.Clips, c => Assert.InRange(c!.Length, 0.15f, 1f));
        }
        Assert.True(voice.IsGreetingAvaible);
        Npc(voice.GetComponent<HitEntity>()!).ChangeController(BaseNPC.NPCControllerType.Smart);
        Assert.False(voice.IsGreetingAvaible);
    }
}
