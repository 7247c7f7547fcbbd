/*
 * Scores object creation by copying random templates to random points until
 * InstantiateObjectsCount copies have been made. Init turns the test's length into a first delay
 * and a number of copies per physics step, FixedUpdate calls CreateOne that many times, and
 * EndTesting hands Result to listeners through the base class's event.
 */
using Engine;

namespace Game.GlobalComponent;

/// <summary>The object-creation test: copies templates at a steady rate, keeping at most a set number alive.</summary>
public sealed class InstantiateTest : PerformanceTest
{
    public GameObject[] InstantiateObjects = [];
    public Transform[] InstantiatePoints = [];
    public float MaxObjectOnScene = 20;
    public float InstantiateObjectsCount = 100;
    public float timer;
    [NonSerialized] public List<GameObject> ObjectsInScene = new();
    public float Counter = 1;
    public int count;

    /// <summary>The picks of template and placement; seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    public override void Init()
    {
        IsEnd = false;
        timer = DetectingTime / InstantiateObjectsCount;
        Counter = 1;
        count = 0;
        // When copies are due faster than physics steps come, Counter holds the copies per step: 1
        // second for 100 copies gives 0.01, which at a step of 0.02 makes 2. FixedUpdate drops any
        // fraction.
        if (timer < Time.FixedDeltaTime) Counter = Time.FixedDeltaTime / timer;
    }

    protected override void FixedUpdate()
    {
        if (IsEnd) return;
        if (timer <= 0f)
        {
            int n = (int)Counter;
            for (int i = 0; i < n && !IsEnd; i++)
            {
                try { CreateOne(); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
                {
                    // A failed copy costs 10 points, and one that threw before count rose does not
                    // bring the end nearer.
                    Result -= 10;
                }
                if (count >= InstantiateObjectsCount) EndTesting();
            }
        }
        timer -= Time.DeltaTime;
    }

    void CreateOne()
    {
        var template = InstantiateObjects[Random.Next(InstantiateObjects.Length)];
        var point = InstantiatePoints[Random.Next(InstantiatePoints.Length)];
        var copy = Instantiate(template, point.Position, point.Rotation);
        copy.Name = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ObjectsInScene.Add(copy);
        count++;
        // With the limit at 20, the 21st copy pushes out the oldest, which sits at index 0 because
        // copies are appended.
        if (ObjectsInScene.Count > MaxObjectOnScene)
        {
            Destroy(ObjectsInScene[0]);
            ObjectsInScene.RemoveAt(0);
        }
    }

    public override void EndTesting()
    {
        IsEnd = true;
        CallEndTestingEvent(Result, this);
        Log.Info("Benchmark", $"{Name} {Result.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }
}
