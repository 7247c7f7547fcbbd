using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Character;

/// <summary>
/// A development tool: its key (keypad minus, bound only in development builds) and its button kill the entity
/// enemies aim at, the hero or the ragdoll it lies as.
/// </summary>
public class PlayerKiller : Behaviour
{
    /// <summary>The action of the kill key.</summary>
    public const string KillKey = DesktopBindings.KillPlayer;
    public GameObject? KillButton;

    protected override void Awake() => KillButton?.SetActive(Application.IsDevelopmentBuild);

    protected override void Update()
    {
        if (Controls.GetButtonDown(DesktopBindings.KillPlayer)) KillPlayer();
    }

    public void KillPlayer() => PlayerManager.Instance?.PlayerAsTarget?.Die();
}
