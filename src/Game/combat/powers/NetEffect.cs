using Engine;

namespace Game.Effects;

/// <summary>The web's net once it has caught something: it stays on loose bodies and goes on any other contact.</summary>
public class NetThrowController : Behaviour, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.SmallDynamic) Destroy(GameObject);
    }
}
