using Engine;
using Engine.Animation;
using Engine.Audio;

namespace Game.UI;

/// <summary>
/// Opens and closes panels through their animators: the open panel's animator holds "Open" true, the others are
/// switched off. The menus and the HUD build on it.
/// </summary>
public partial class MenuPanelManager : Behaviour
{
    static readonly int OpenHash = Animator.StringToHash("Open");

    /// <summary>The panel opened first when none is current.</summary>
    public Animator? FirstOpen;

    [NonSerialized] Animator? _current;

    public Animator? Current => _current;

    protected override void Start()
    {
        if (_current == null && FirstOpen != null) OpenPanel(FirstOpen);
    }

    public void OpenPanel(Animator panelAnimator)
    {
        if (panelAnimator == _current) return;
        if (_current.IsAlive())
        {
            if (_current!.IsInitialized && _current.RuntimeAnimatorController != null) _current.SetBool(OpenHash, false);
            _current.GameObject.SetActive(false);
        }
        panelAnimator.GameObject.SetActive(true);
        if (panelAnimator.IsInitialized && panelAnimator.RuntimeAnimatorController != null) panelAnimator.SetBool(OpenHash, true);
        _current = panelAnimator;
        var click = GetComponent<AudioSource>();
        if (click != null && click.IsActiveAndEnabled) click.Play();
    }
}
