using Engine;

namespace Game.Character;

/// <summary>Restarts the cape's cloth a few frames after the hero is enabled, so it does not spring from where it was left.</summary>
public class CloakResetter : Behaviour
{
    const string LogTag = "Cloak";

    public bool DebugLog;
    /// <summary>The cloth simulation.</summary>
    public Behaviour? cloak;
    public int Frames = 1;
    [NonSerialized] public int framesToWait;
    [NonSerialized] public bool reseted;

    protected override void Start()
    {
        if (cloak == null) cloak = GetComponent<ICloth>() as Behaviour;
    }

    protected override void OnEnable()
    {
        if (cloak != null) cloak.Enabled = false;
        framesToWait = Frames;
        reseted = false;
    }

    protected override void Update()
    {
        if (reseted) return;
        if (framesToWait <= 0)
        {
            if (cloak != null) cloak.Enabled = true;
            reseted = true;
            if (DebugLog) Log.Info(LogTag, "Cloak reseted");
            return;
        }
        framesToWait--;
    }
}

/// <summary>A cloth simulation that <see cref="CloakResetter"/> restarts.</summary>
public interface ICloth
{
}
