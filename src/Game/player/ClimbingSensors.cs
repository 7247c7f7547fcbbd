using Engine;

namespace Game.Character;

/// <summary>Two forward rays that tell the wall climb whether a wall is ahead and whether its top is in reach.</summary>
public class ClimbingSensors : Behaviour
{
    public const float CheckGap = 0.5f;

    public float RaycastLength = 1f;
    /// <summary>Kept for the scene; the engine has no debug line drawing yet.</summary>
    public bool DrawDebug;
    public Transform? TopPoint;
    public Transform? BottomPoint;
    public Transform? playerTransform;
    public int HookLayerMask = Physics.DefaultRaycastLayers;
    [NonSerialized] public bool prevHasWall;
    [NonSerialized] int timer;
    public int maxNoWallTick = 10;
    [NonSerialized] bool disabled;
    public float disableTime = 1f;
    [NonSerialized] float lastCheckTime;

    public bool Disabled => disabled;

    public void CheckWall(out bool hasWall, out bool shouldClimbToTop)
    {
        float now = Time.Elapsed;
        if (now - lastCheckTime > CheckGap) prevHasWall = false;
        if (disabled)
        {
            hasWall = false;
            shouldClimbToTop = false;
            prevHasWall = false;
            return;
        }

        var forward = (playerTransform ?? Transform).Forward;
        bool top = Probe(TopPoint, forward);
        bool bottom = Probe(BottomPoint, forward);
        shouldClimbToTop = bottom && !top;
        hasWall = top && bottom;

        // A wall lost for a few checks is still reported, so a gap between bricks does not drop the climb.
        if (!hasWall && prevHasWall)
        {
            if (timer < maxNoWallTick)
            {
                timer++;
                hasWall = true;
            }
            else timer = 0;
        }
        prevHasWall = hasWall;
        lastCheckTime = now;
    }

    bool Probe(Transform? from, System.Numerics.Vector3 forward)
    {
        var origin = (from ?? Transform).Position;
        return Physics.Raycast(origin, forward, RaycastLength, HookLayerMask, QueryTriggerInteraction.Ignore);
    }

    public void DisableSensorsForJumpOffTheWall()
    {
        disabled = true;
        Invoke(nameof(EnableSensors), disableTime);
    }

    public void EnableSensors() => disabled = false;
}
