using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

public enum TrafficLightColor { None = -1, Red = 0, Yellow = 1, Green = 2 }

/// <summary>One phase of a light: its colour, how long it shows and the objects it switches on while it does.</summary>
[Serializable]
public sealed class LightObjects
{
    public TrafficLightColor TrafficLight;
    public float ActiveTime;
    public List<GameObject?> Objects = new();
}

/// <summary>
/// A light that runs its phases back and forth on the shared game clock: Red, Yellow, Green, Yellow, Red ... The end
/// phases show their time as two halves around each turn, so the pattern repeats every two cycles, and a light with
/// <see cref="RedFirst"/> cleared is always at the other end: the two directions of a crossing take one of each.
/// Phase i has colour i. The stop boxes for the cars are among a phase's objects.
/// </summary>
public class TrafficLight : Behaviour
{
    public const string TrafficObstaclesLayerName = "TrafficPseudoObstacles";

    static readonly RuntimeLocal<bool> _isDebug = new(false);

    /// <summary>Lists the stop boxes for drawing (<see cref="CollectDebugBoxes"/>).</summary>
    public static bool IsDebug { get => _isDebug.Value; set => _isDebug.Value = value; }

    /// <summary>The colours the stop boxes are drawn in.</summary>
    public static readonly IReadOnlyDictionary<TrafficLightColor, Color> colorsByType = new Dictionary<TrafficLightColor, Color>
    {
        [TrafficLightColor.Red] = new(1f, 0f, 0f, 1f),
        [TrafficLightColor.Yellow] = new(1f, 0.92156863f, 0.015686275f, 1f),
        [TrafficLightColor.Green] = new(0f, 1f, 0f, 1f),
    };

    public bool RedFirst;
    public LightObjects[] LightAndObjects = [];

    [NonSerialized] TrafficLightColor currentTrafficLight;
    [NonSerialized] float currentSignalLength;
    [NonSerialized] float lastSignalChangeTime;
    [NonSerialized] bool redPhase;
    [NonSerialized] float cycleTime;
    [NonSerialized] bool playing;

    public TrafficLightColor CurrentColor => currentTrafficLight;
    public float CycleTime => cycleTime;

    /// <summary>Seconds until the light next changes (or turns at an end).</summary>
    public float SignalTimeLeft => lastSignalChangeTime + currentSignalLength - Time.Elapsed;

    protected override void Awake()
    {
        int n = LightAndObjects.Length;
        if (n > 0)
        {
            // One phase is both the first and the last: halved twice.
            LightAndObjects[0].ActiveTime *= 0.5f;
            LightAndObjects[n - 1].ActiveTime *= 0.5f;
        }
        cycleTime = 0f;
        foreach (var phase in LightAndObjects) cycleTime += phase.ActiveTime;
        foreach (var phase in LightAndObjects) SetObjects(phase, false);
    }

    protected override void OnEnable()
    {
        playing = true;
        float t = Time.Elapsed;
        if (cycleTime <= 0f)
        {
            ActivateLight(TrafficLightColor.Red);
            return;
        }
        float phaseTime = t % cycleTime;
        bool evenCycle = (long)MathF.Floor(t / cycleTime) % 2 == 0;
        var color = CalculateCurrentColor(phaseTime, evenCycle, out float signalLength, out bool localRedPhase);
        redPhase = localRedPhase;
        ActivateLight(color);
        currentSignalLength = signalLength;
    }

    protected override void OnDisable() => playing = false;

    protected override void FixedUpdate()
    {
        if (Time.Elapsed >= lastSignalChangeTime + currentSignalLength) NextSignal();
    }

    /// <summary>The colour shown <paramref name="phaseTime"/> into a cycle, and what is left of it.</summary>
    public TrafficLightColor CalculateCurrentColor(float phaseTime, bool evenCycle, out float signalLength, out bool localRedPhase)
    {
        localRedPhase = RedFirst ? evenCycle : !evenCycle;
        int n = LightAndObjects.Length;
        float total = 0f;
        for (int k = 0; k < n; k++)
        {
            int i = localRedPhase ? k : n - 1 - k;
            total += LightAndObjects[i].ActiveTime;
            if (total > phaseTime)
            {
                signalLength = total - phaseTime;
                return (TrafficLightColor)i;
            }
        }
        // Only when the clock sits exactly on the cycle's end: the last phase walked, with nothing left.
        signalLength = 0f;
        return n == 0 ? TrafficLightColor.None : (TrafficLightColor)(localRedPhase ? n - 1 : 0);
    }

    public void NextSignal()
    {
        int next = CalculateNextLightIndex();
        if (next >= 0 && next < LightAndObjects.Length)
        {
            ActivateLight((TrafficLightColor)next);
            return;
        }
        // Past an end: the end phase stays on for its other half.
        redPhase = !redPhase;
        lastSignalChangeTime = Time.Elapsed;
    }

    public int CalculateNextLightIndex() => (int)currentTrafficLight + (redPhase ? 1 : -1);

    public void ActivateLight(TrafficLightColor color)
    {
        if (currentTrafficLight != TrafficLightColor.None) SetLightObjectsStatus(currentTrafficLight, false);
        SetLightObjectsStatus(color, true, out currentSignalLength);
        currentTrafficLight = color;
        lastSignalChangeTime = Time.Elapsed;
    }

    public void SetLightObjectsStatus(TrafficLightColor color, bool activate) => SetLightObjectsStatus(color, activate, out _);

    /// <summary>Switches the first phase of <paramref name="color"/>; a colour no phase has switches nothing and lasts 0 s.</summary>
    public void SetLightObjectsStatus(TrafficLightColor color, bool activate, out float signalLength)
    {
        foreach (var phase in LightAndObjects)
        {
            if (phase.TrafficLight != color) continue;
            signalLength = phase.ActiveTime;
            SetObjects(phase, activate);
            return;
        }
        signalLength = 0f;
    }

    static void SetObjects(LightObjects phase, bool active)
    {
        foreach (var o in phase.Objects)
            if (o.IsAlive() && o!.ActiveSelf != active) o.SetActive(active);
    }

    /// <summary>Drops destroyed objects from every phase (after a light pack was rebuilt).</summary>
    public void ClearMissingObjects()
    {
        foreach (var phase in LightAndObjects) phase.Objects.RemoveAll(o => !o.IsAlive());
    }

    /// <summary>
    /// While <see cref="IsDebug"/> is set, every stop box below the light with the colour to draw it in: the shown
    /// colour while the light runs, else red for a red-first light and green for its partner.
    /// </summary>
    public void CollectDebugBoxes(List<(BoxCollider Box, Color Color)> into)
    {
        if (!IsDebug) return;
        var shown = playing ? currentTrafficLight : RedFirst ? TrafficLightColor.Red : TrafficLightColor.Green;
        var color = colorsByType.TryGetValue(shown, out var c) ? c : Color.White;
        foreach (var box in GetComponentsInChildren<BoxCollider>(true))
            if (box.GameObject.Layer == Layers.TrafficPseudoObstacles) into.Add((box, color));
    }
}
