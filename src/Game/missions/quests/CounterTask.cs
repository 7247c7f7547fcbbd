namespace Game.GlobalComponent.Qwest;

/// <summary>Repeats the stretch from <see cref="ReturnTask"/> up to itself <see cref="TaskChecksCount"/> times in all.</summary>
[Serializable]
public class CounterTask : BaseTask
{
    public int TaskChecksCount;
    public BaseTask? ReturnTask;

    [NonSerialized] public int checkedCount;

    public override void Init(Qwest qwest)
    {
        CurrentQwest = qwest;
        checkedCount = 0;
    }

    public override void TaskStart()
    {
        checkedCount++;
        if (checkedCount < TaskChecksCount)
        {
            base.TaskStart();
            MoveTo(ReturnTask);
        }
        else MoveTo(NextTask);
    }
}
