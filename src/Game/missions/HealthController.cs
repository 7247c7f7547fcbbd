using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The health of a robot of the robot mission. At 0 the robot stops: its body freezes and its collider goes off.
/// The health bar, the points and the respawn come with that mode.
/// </summary>
public class HealthController : Behaviour
{
    public float MaxHealth;
    /// <summary>The point others aim at.</summary>
    public Transform? bodyCenter;

    [NonSerialized] public float CurrentHealth;

    public bool IsDead => CurrentHealth <= 0f;

    protected override void Awake() => CurrentHealth = MaxHealth;

    public void SubtractHealth(int value)
    {
        if (IsDead) return;
        CurrentHealth -= value;
        if (CurrentHealth > 0f) return;
        CurrentHealth = 0f;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
    }
}
