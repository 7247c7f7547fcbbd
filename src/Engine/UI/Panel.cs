using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// What plays a panel's opening and closing. The panel calls <see cref="Play"/> and waits for
/// <paramref name="finished"/>; a new call replaces a running one (the panel ignores late callbacks of the old one).
/// </summary>
public interface IPanelAnimator
{
    void Play(bool open, Action finished);
}

/// <summary>
/// A screen or dialog opened and closed by its animator (any <see cref="IPanelAnimator"/> on the same object;
/// without one it switches at once). Opening activates the object, plays the open transition and then raises
/// <see cref="OnOpened"/>; closing plays the close transition, then deactivates the object (unless
/// <see cref="DeactivateOnClose"/> is off) and raises <see cref="OnClosed"/>.
/// </summary>
public sealed class Panel : Behaviour
{
    public bool DeactivateOnClose = true;
    public readonly UIEvent OnOpened = new();
    public readonly UIEvent OnClosed = new();

    [NonSerialized] bool _open;
    [NonSerialized] bool _known;
    [NonSerialized] bool _transitioning;
    [NonSerialized] int _generation;

    public bool IsOpen => _known ? _open : GameObject.ActiveSelf;
    public bool IsTransitioning => _transitioning;

    public IPanelAnimator? PanelAnimator => GameObject.GetComponent<IPanelAnimator>();

    public void Open()
    {
        if (IsOpen && _known) return;
        _known = true;
        _open = true;
        int gen = ++_generation;
        GameObject.SetActive(true);
        var anim = PanelAnimator;
        if (anim == null) { Opened(gen); return; }
        _transitioning = true;
        anim.Play(true, () => Opened(gen));
    }

    public void Close()
    {
        if (!IsOpen) return;
        _known = true;
        _open = false;
        int gen = ++_generation;
        var anim = PanelAnimator;
        if (anim == null || !GameObject.ActiveInHierarchy) { Closed(gen); return; }
        _transitioning = true;
        anim.Play(false, () => Closed(gen));
    }

    public void Toggle() { if (IsOpen) Close(); else Open(); }

    void Opened(int gen)
    {
        if (gen != _generation) return;
        _transitioning = false;
        OnOpened.Invoke();
    }

    void Closed(int gen)
    {
        if (gen != _generation) return;
        _transitioning = false;
        if (DeactivateOnClose && !IsDestroyed) GameObject.SetActive(false);
        OnClosed.Invoke();
    }
}

/// <summary>
/// The stand-in panel animator: fades the panel's canvas group and eases its scale in real time. Input is held off
/// while it closes.
/// </summary>
public sealed class FadePanelAnimator : Behaviour, IPanelAnimator
{
    public float Duration = 0.25f;
    public float ClosedScale = 0.9f;

    public void Play(bool open, Action finished)
    {
        var group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (open && !Tween.IsTweening(this))
        {
            group.Alpha = 0f;
            Transform.LocalScale = new System.Numerics.Vector3(ClosedScale, ClosedScale, 1f);
        }
        group.BlocksRaycasts = open;
        group.Interactable = false;
        Tween.Scale(Transform, open ? 1f : ClosedScale, Duration).SetEase(open ? Ease.OutBack : Ease.InQuad).SetUnscaled();
        Tween.Value(group.Alpha, open ? 1f : 0f, Duration, a => group.Alpha = a, this)
            .SetEase(open ? Ease.OutQuad : Ease.InQuad)
            .SetUnscaled()
            .OnComplete(() =>
            {
                group.Interactable = open;
                if (!open) Transform.LocalScale = System.Numerics.Vector3.One;
                finished();
            });
    }
}
