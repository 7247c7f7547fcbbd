using Engine;
using Game.Character;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The pooled reach-point marker of a walking task: the hero's sensor walking in raises the arrival. The task that
/// takes the arrival uses the marker up; one nobody took (another quest's countdown runs) leaves it standing.
/// </summary>
public class QwestPoint : Behaviour, ITriggerEnterHandler
{
    [NonSerialized] public BaseTask? Task;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CharacterSensor>() == null) return;
        GameEventManager.Event.PointReachedEvent(Transform.Position, Task);
    }
}
