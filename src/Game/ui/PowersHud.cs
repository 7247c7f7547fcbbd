using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The powers' part of the HUD: the frying-pan count on its button, and the sign that sends the player to the wheel.</summary>
public class PowersHud : Behaviour
{
    static readonly Game.GlobalComponent.InstanceSlot<PowersHud> instance = new();

    public Text? FryPanText;
    /// <summary>Shown when no frying pan is left: a spin of the wheel brings more.</summary>
    public GameObject? FryPanToSpin;

    public static PowersHud? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    protected override void Start() => Game.Character.CharacterController.AnimationController.FrypanCounter();

    /// <summary>The frying-pan button: the hero swings a pan while it has one and is free to.</summary>
    public void UseFryPan()
    {
        var motor = Game.Character.PlayerManager.Instance?.AnimationController;
        if (motor == null || Game.Character.CharacterController.AnimationController.fryPanQuantity <= 0 || !motor.CanDoAnything()) return;
        motor.MainAnimator?.SetTrigger(FryPanHash);
    }

    static readonly int FryPanHash = Engine.Animation.Animator.StringToHash("FryPan");
}
