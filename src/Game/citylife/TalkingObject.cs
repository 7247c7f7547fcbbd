using Engine;
using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// An NPC's voice: one phrase of a type at a time, heard with the phrase's chance, and then quiet for a while, twice
/// the clip's length after a phrase that was heard, its length after one that was not.
/// </summary>
public class TalkingObject : Behaviour
{
    public enum PhraseType
    {
        Greeting = 0,
        Alarm = 1,
        RunOut = 2,
        Attack = 3,
    }

    [Serializable]
    public class Phrase
    {
        public PhraseType Type;
        public AudioClip?[] Clips = [];
        /// <summary>The chance, 0 to 1, that an attempt is heard.</summary>
        public float ChanceToProc = 1f;
    }

    public const float SuccessfulPhraseCooldownCounter = 2f;

    public Phrase[] Phrases = [];

    [NonSerialized] public float nextAvaibleTalkTime;
    [NonSerialized] AudioSource? audioSource;
    [NonSerialized] BaseNPC? parentNPC;
    [NonSerialized] public Random Random = GameRandom.Create();

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    BaseNPC? ParentNPC => parentNPC.IsAlive() ? parentNPC : parentNPC = GetComponentInParent<BaseNPC>(includeInactive: true);

    /// <summary>Whether the NPC may greet now: while it runs its simple controller.</summary>
    public virtual bool IsGreetingAvaible => ParentNPC is { CurrentControllerType: BaseNPC.NPCControllerType.Simple };

    /// <summary>Only the first phrase of the type is ever considered.</summary>
    public virtual void TalkPhraseOfType(PhraseType type)
    {
        float now = Time.Elapsed;
        if (now < nextAvaibleTalkTime) return;
        Phrase? phrase = null;
        foreach (var p in Phrases)
            if (p != null && p.Type == type) { phrase = p; break; }
        if (phrase == null || phrase.Clips.Length == 0) return;
        var clip = phrase.Clips[Random.Next(phrase.Clips.Length)];
        if (clip == null) return;
        float cooldown = clip.Length;
        // Drawn in (0, 1]: a chance of 1 is always heard, one of 0 never.
        if (phrase.ChanceToProc >= 1f - Random.NextSingle())
        {
            audioSource?.PlayOneShot(clip);
            cooldown *= SuccessfulPhraseCooldownCounter;
        }
        nextAvaibleTalkTime = now + cooldown;
    }
}
