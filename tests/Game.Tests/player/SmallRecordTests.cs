/*
 * Checks the default push factors of a new ForceMultipliers, and how CharacterSensor gets from a
 * touched collider to the TalkingObject on its parent. The Greeter double records phrases and lets
 * the test switch greeting on.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Player;

public class SmallRecordTests : SensorScene
{
    [Fact]
    public void ForceMultipliers_HoldThePushPerKind()
    {
        var f = new ForceMultipliers();
        Assert.Equal([1.5f, 2f, 1.5f, 5f, 5f, 1.5f, 0.3f], [f.none, f.car, f.motorcycle, f.human, f.ragdoll, f.PDO, f.hevyVehicle]);
    }

    sealed class Greeter : TalkingObject
    {
        public bool CanGreet;
        public readonly List<PhraseType> Said = new();
        public override bool IsGreetingAvaible => CanGreet;
        public override void TalkPhraseOfType(PhraseType type) => Said.Add(type);
    }

    [Fact]
    public void HeroSensor_MakesTouchedNpcsGreet_WhenTheyMay()
    {
        var npc = new GameObject("Npc");
        var voice = npc.AddComponent<Greeter>();
        var part = Box("Arm", Vector3.Zero, Vector3.One);
        part.Transform.SetParent(npc.Transform);
        var sensor = new GameObject("HeroSensor").AddComponent<CharacterSensor>();

        // The handler is called directly, without physics. This first touch happens while greeting
        // is refused, so the single Greeting expected at the end must come from the second one.
        sensor.OnTriggerEnter(part.GetComponent<BoxCollider>()!);
        voice.CanGreet = true;
        sensor.OnTriggerEnter(part.GetComponent<BoxCollider>()!);

        Assert.Equal([TalkingObject.PhraseType.Greeting], voice.Said);
    }
}
