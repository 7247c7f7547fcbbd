using Engine;
using Game.Character;

namespace Game.UI;

/// <summary>The swing's part of the HUD: the hold-to-pull button and the speed read-out, shown only while the hero hangs on the swing.</summary>
public class SwingHud : Behaviour
{
    public GameObject? Panel;
    public Swing? HeroSwing;

    protected override void Update()
    {
        if (Panel == null) return;
        var swing = HeroSwing.IsAlive() ? HeroSwing : HeroSwing = PlayerManager.Instance?.Player?.GetComponent<Swing>();
        bool hanging = swing != null && swing.joint.IsAlive();
        if (Panel.ActiveSelf != hanging) Panel.SetActive(hanging);
    }
}
