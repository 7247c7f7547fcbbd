using Engine;

namespace Game.Character;

/// <summary>An NPC's voice. The phrases come with the NPCs; until then it never greets.</summary>
public class TalkingObject : Behaviour
{
    public enum PhraseType
    {
        Greeting = 0,
        Alarm = 1,
        RunOut = 2,
        Attack = 3,
    }

    /// <summary>Whether the NPC may greet now (it is in its normal controller).</summary>
    public virtual bool IsGreetingAvaible => false;

    public virtual void TalkPhraseOfType(PhraseType type) { }
}
