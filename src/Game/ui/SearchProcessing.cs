using System.Numerics;
using Engine;

namespace Game.GlobalComponent;

/// <summary>A periodic search that hands what it finds to a fixed set of HUD marks.</summary>
public interface ISeachProcess
{
    void Initialize();
    void Processing();
    void Release();
}

/// <summary>Orders components by their squared distance to <see cref="playerPosition"/>, nearest first.</summary>
public sealed class DistanceComparer<T> : IComparer<T> where T : Component
{
    public Vector3 playerPosition;

    public float SquaredDistance(T item) => Vector3.DistanceSquared(item.Transform.Position, playerPosition);

    public int Compare(T? x, T? y) => SquaredDistance(x!).CompareTo(SquaredDistance(y!));
}

/// <summary>
/// Every 0.3 s gives the <see cref="countMarks"/> marks of kind <see cref="markType"/> to the nearest pooled objects
/// in use whose component <typeparamref name="T"/> passes <see cref="Condition"/>; marks without a match lose their
/// target and hide. One 200-entry buffer and a fixed set of marks serve every run.
/// </summary>
public sealed class SearchProcess<T> : ISeachProcess where T : Component
{
    public const int MaxFound = 200;

    public int countMarks = 10;
    public string markType = "Kill";
    public Predicate<T> Condition = static _ => true;
    [NonSerialized] DistanceComparer<T>? comparer;
    [NonSerialized] T[]? m_Founded;
    [NonSerialized] float[]? distances;
    [NonSerialized] readonly List<MarkContainer> containersMarks = new();

    public SearchProcess() { }

    public SearchProcess(Predicate<T> condition) => Condition = condition;

    /// <summary>The marks in creation order.</summary>
    public IReadOnlyList<MarkContainer> Marks => containersMarks;

    public void Initialize()
    {
        comparer = new DistanceComparer<T>();
        m_Founded = new T[MaxFound];
        distances = new float[MaxFound];
        containersMarks.Clear();
        if (countMarks <= 0 || !UIMarkManager.InstanceExist) return;
        var marks = UIMarkManager.Instance;
        for (int i = 0; i < countMarks; i++) containersMarks.Add(marks.AddDinamicMark(null, markType));
    }

    public void Processing()
    {
        if (m_Founded == null) return;
        int filled = 0;
        int found = PoolManager.InstanceOrNull?.GetItemInUse(m_Founded) ?? 0;
        if (found > 0)
        {
            comparer!.playerPosition = UIMarkManager.InstanceExist ? UIMarkManager.Instance.ViewerPosition() : Vector3.Zero;
            for (int i = 0; i < found; i++) distances![i] = comparer.SquaredDistance(m_Founded[i]);
            // Sorting the precomputed keys with the items allocates nothing.
            distances.AsSpan(0, found).Sort(m_Founded.AsSpan(0, found));
            for (int i = 0; i < found && filled < containersMarks.Count; i++)
                if (Condition(m_Founded[i])) containersMarks[filled++].Target = m_Founded[i].Transform;
            // The buffer must not keep objects alive until the next run.
            Array.Clear(m_Founded, 0, found);
        }
        for (int i = filled; i < containersMarks.Count; i++) containersMarks[i].Target = null;
    }

    public void Release()
    {
        if (!UIMarkManager.InstanceExist) return;
        var marks = UIMarkManager.Instance;
        for (int i = 0; i < containersMarks.Count; i++) marks.RemoveDinamicMarks(containersMarks[i]);
    }
}

/// <summary>Hosts one search: starts it on <see cref="Init"/>, steps it every 0.3 s of physics steps, releases its marks when destroyed.</summary>
public class SearchProcessing : Behaviour
{
    public const float Period = 0.3f;

    [NonSerialized] public ISeachProcess? process;
    [NonSerialized] SlowUpdateProc? updateProcess;
    [NonSerialized] bool isInit;

    public void Init()
    {
        if (process == null) throw new InvalidOperationException("SearchProcessing needs its process before Init");
        isInit = true;
        process.Initialize();
        updateProcess = new SlowUpdateProc(process.Processing, Period);
    }

    protected override void FixedUpdate()
    {
        if (isInit) updateProcess!.ProceedOnFixedUpdate();
    }

    protected override void OnDestroy()
    {
        if (isInit) process!.Release();
    }
}
