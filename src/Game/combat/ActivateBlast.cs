using Engine;

namespace Game.Combat;

/// <summary>Each time its object is switched on, a blast appears there and its remains where they lie (copies, not pooled).</summary>
public class ActivateBlast : Behaviour
{
    public GameObject? Blast;
    public Transform? BlastRemainingsPos;
    public GameObject? BlastRemainings;

    protected override void OnEnable()
    {
        if (Blast != null) Instantiate(Blast, Transform.Position, Blast.Transform.Rotation).SetActive(true);
        if (BlastRemainings == null) return;
        var at = BlastRemainingsPos ?? Transform;
        Instantiate(BlastRemainings, at.Position, at.Rotation).SetActive(true);
    }
}
