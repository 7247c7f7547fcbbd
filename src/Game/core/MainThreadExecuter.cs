using System.Collections.Concurrent;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Hand-over of work from other threads (advert callbacks) to the main thread: <see cref="Run"/> may be called
/// from any thread; the queue drains at most <see cref="RunsPerFrame"/> steps per frame, oldest first. Another thread
/// calls the executer it was handed on the main thread: the current runtime is not its to look up.
/// </summary>
public sealed class MainThreadExecuter : Behaviour
{
    public delegate void Runnable();

    public int RunsPerFrame = 5;

    static readonly InstanceSlot<MainThreadExecuter> instance = new();

    [NonSerialized] ConcurrentQueue<Runnable> runnables = new();

    /// <summary>The one executer of the running game, or nothing before it was created.</summary>
    public static MainThreadExecuter? Instance => instance.Value;

    /// <summary>Steps waiting to run.</summary>
    public int Pending => runnables.Count;

    public void Run(Runnable runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        runnables.Enqueue(runnable);
    }

    protected override void Awake()
    {
        var current = Instance;
        if (current.IsAlive() && current != this)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        runnables = new ConcurrentQueue<Runnable>();
        instance.Set(this);
    }

    protected override void Update()
    {
        if (!instance.Holds(this)) return;
        for (int i = 0; i < RunsPerFrame; i++)
        {
            if (!runnables.TryDequeue(out var step)) return;
            try { step(); }
            catch (Exception e)
            {
                // The failed step is gone; the rest wait for the next frame.
                Log.Exception("MainThread", e, this);
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }
}
