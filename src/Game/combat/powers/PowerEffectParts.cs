#pragma warning disable CS8981 // the effect parts keep their lower-case names
using Engine;

namespace Game.Weapons;

/// <summary>Drifts its object a fixed step back along its forward axis each frame.</summary>
public class fly : Behaviour
{
    protected override void Update() => Transform.Position += Transform.Forward * -0.4f;
}

/// <summary>A burst at the object's place when something touches it.</summary>
public class hitfx : Behaviour, ITriggerEnterHandler
{
    public GameObject? explosion;

    public void OnTriggerEnter(Collider other)
    {
        if (explosion == null) return;
        var copy = Instantiate(explosion, Transform.Position, System.Numerics.Quaternion.Identity);
        Destroy(copy, 3f);
    }
}

/// <summary>Removes its object a while after it starts, so nothing thrown lives for ever.</summary>
public class SelfDestruct : Behaviour
{
    public float selfdestruct_in = 4f;

    protected override void Start()
    {
        if (selfdestruct_in != 0f) Destroy(GameObject, selfdestruct_in);
    }
}

/// <summary>Marks a power effect removed on a timer by its owner.</summary>
public class PEDestoryTimed : Behaviour { }

/// <summary>Alternative ragdolls, one array per alternative look of the hero.</summary>
public class AlterRagdoll : Behaviour
{
    public GameObject[] FirstLookRagdolls = [];
    public GameObject[] SecondLookRagdolls = [];
}
