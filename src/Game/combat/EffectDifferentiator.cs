using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// On a ragdoll template: shows the look of the power that killed (fire, net, balloon, bubble; nothing for the
/// frying pan). Templates may carry fewer looks than kinds: a missing one is simply not shown.
/// </summary>
public class EffectDifferentiator : Behaviour
{
    const int Balloon = (int)RagdollType.ballon, Bubble = (int)RagdollType.Bubble;

    public RagdollType type;
    /// <summary>Indexed by <see cref="RagdollType"/>: fire, net, balloon, bubble.</summary>
    public GameObject[] effects = [];
    public GameObject[] DisableEffects = [];
    public Vector3 BallonStartPos;
    public Vector3 BubbleStartPos;
    /// <summary>Set when a kill really spawned the ragdoll, not a pool refill.</summary>
    public bool isActualSpawm;

    protected override void OnEnable()
    {
        int shown = type == RagdollType.Frypan ? -1 : (int)type;
        for (int i = 0; i < effects.Length; i++)
            if (effects[i].IsAlive()) effects[i].SetActive(i == shown);
    }

    protected override void OnDisable()
    {
        if (!isActualSpawm) return;
        for (int i = 0; i < effects.Length; i++)
            if (effects[i].IsAlive()) effects[i].SetActive(false);
        if (Has(Balloon)) effects[Balloon].Transform.LocalPosition = BallonStartPos;
        if (Has(Bubble)) effects[Bubble].Transform.LocalPosition = BubbleStartPos;
        // The burst balloon or bubble stays behind where the body was.
        if ((type == RagdollType.ballon || type == RagdollType.Bubble) && effects.Length > 0
            && DisableEffects.Length > 0 && DisableEffects[0].IsAlive())
        {
            DisableEffects[0].SetActive(true);
            DisableEffects[0].Transform.SetParent(null, true);
        }
        isActualSpawm = false;
    }

    bool Has(int index) => index < effects.Length && effects[index].IsAlive();
}
