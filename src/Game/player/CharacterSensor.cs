using Engine;

namespace Game.Character;

/// <summary>Marks the trigger in the hero's children that pick-ups and quest triggers take for the hero; NPCs it touches greet.</summary>
public class CharacterSensor : Behaviour, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var talking = other.GetComponentInParent<TalkingObject>();
        if (talking != null && talking.IsGreetingAvaible) talking.TalkPhraseOfType(TalkingObject.PhraseType.Greeting);
    }
}
