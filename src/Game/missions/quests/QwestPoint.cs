using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>The pooled reach-point marker of a walking task (its trigger comes with the markers).</summary>
public class QwestPoint : Behaviour
{
    [NonSerialized] public BaseTask? Task;
}
