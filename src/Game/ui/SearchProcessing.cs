using Engine;

namespace Game.GlobalComponent;

/// <summary>A search that hands the nearest matching pooled objects to a set of HUD marks.</summary>
public interface ISeachProcess
{
    void Initialize();

    void Processing();

    void Release();
}

/// <summary>The search over pooled objects carrying a <typeparamref name="T"/>; the marking comes with the HUD marks.</summary>
public class SearchProcess<T> : ISeachProcess where T : Component
{
    public int countMarks = 10;
    public string markType = "Kill";
    public Predicate<T> Condition = static _ => true;

    public SearchProcess() { }

    public SearchProcess(Predicate<T> condition) => Condition = condition;

    public virtual void Initialize() { }

    public virtual void Processing() { }

    public virtual void Release() { }
}

/// <summary>Hosts one search on a scene object and runs it while the object lives.</summary>
public class SearchProcessing : Behaviour
{
    [NonSerialized] public ISeachProcess? process;

    /// <summary>Starts the search; its creator sets <see cref="process"/> first.</summary>
    public virtual void Init() { }
}
