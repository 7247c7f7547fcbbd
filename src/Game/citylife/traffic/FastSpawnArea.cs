using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>A trigger volume where transformer cars come without their pause while the hero is inside.</summary>
public sealed class FastSpawnArea : Behaviour, ITriggerStayHandler
{
    public const float dt = 1f;
    public bool DebugLog;

    static readonly RuntimeLocal<float> _lastTimeTriggerStay = new(0f);

    /// <summary>Game time the hero was last seen in any area; 0 until then.</summary>
    public static float lastTimeTriggerStay { get => _lastTimeTriggerStay.Value; set => _lastTimeTriggerStay.Value = value; }

    /// <summary>The hero was in an area less than a second ago.</summary>
    public static bool PlayerInArea => lastTimeTriggerStay != 0f && Time.Elapsed - lastTimeTriggerStay < dt;

    public void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || !body.GameObject.CompareTag("Player")) return;
        lastTimeTriggerStay = Time.Elapsed;
        if (DebugLog) Log.Debug(TrafficManager.LogTag, $"The hero is in the fast spawn area {Name}");
    }
}
