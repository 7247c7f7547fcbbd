using Engine;

namespace Game.Combat;

/// <summary>Switches its object off a while after each time it is switched on.</summary>
public class TurnOffIn10sec : Behaviour
{
    public float timeDelay = 5f;
    public bool isTimerOn;
    public float timer;

    protected override void OnEnable()
    {
        timer = timeDelay;
        isTimerOn = true;
    }

    protected override void Update()
    {
        if (!isTimerOn) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        isTimerOn = false;
        timer = timeDelay;
        GameObject.SetActive(false);
    }
}
