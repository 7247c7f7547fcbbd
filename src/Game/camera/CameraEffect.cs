using Engine;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>
/// Base of the camera's procedural disturbances. Each kind is one component on the effect manager's object; the
/// manager advances the playing ones once per frame from the player camera's late step, before the rig is placed.
/// </summary>
public abstract class CameraEffect : Behaviour
{
    public enum FadeState { FadeIn = 0, Full = 1, FadeOut = 2 }

    public bool Loop;
    public float Length = 1f;
    public float FadeIn = 0.5f;
    public float FadeOut = 0.5f;

    [NonSerialized] public float timeout;
    [NonSerialized] public float timeoutNormalized;
    [NonSerialized] public float fadeInNormalized;
    [NonSerialized] public float fadeOutNormalized;
    [NonSerialized] public FadeState fadeState;
    [NonSerialized] protected Camera? effectCamera;
    [NonSerialized] bool _playing;

    public bool Playing => _playing;

    /// <summary>The camera acted on; the effects move and turn it inside the rig.</summary>
    protected Transform? CameraTransform => effectCamera != null ? effectCamera.Transform : null;

    protected override void Start()
    {
        if (effectCamera != null) return;
        Init();
        EffectManager.Instance?.Register(this);
    }

    public virtual void Init()
    {
        _playing = false;
        effectCamera = PlayerCamera.instance?.camera;
    }

    public void Play()
    {
        timeout = 0f;
        _playing = true;
        FadeIn = Mathf.Clamp(FadeIn, 0f, Length);
        FadeOut = Mathf.Clamp(FadeOut, 0f, Length);
        OnPlay();
    }

    public void Stop()
    {
        _playing = false;
        OnStop();
    }

    public void Delete() => EffectManager.Instance?.Delete(this);

    public virtual void OnPlay() { }
    public virtual void OnStop() { }
    public virtual void OnUpdate() { }

    public void PostUpdate()
    {
        timeout += Time.DeltaTime;
        timeoutNormalized = Mathf.Clamp01(timeout / Length);
        fadeState = FadeState.Full;
        if (FadeIn > 0f)
        {
            if (timeout < FadeIn) { fadeInNormalized = timeout / FadeIn; fadeState = FadeState.FadeIn; }
            else fadeInNormalized = 1f;
        }
        if (FadeOut > 0f)
        {
            if (timeout > Length - FadeOut) { fadeOutNormalized = (timeout - (Length - FadeOut)) / FadeOut; fadeState = FadeState.FadeOut; }
            else fadeOutNormalized = 0f;
        }
        if (timeout > Length)
        {
            if (Loop) Play();
            else { _playing = false; OnStop(); }
        }
        OnUpdate();
    }

    /// <summary>A value faded by the current envelope state.</summary>
    protected float Envelope(float v)
    {
        switch (fadeState)
        {
            case FadeState.FadeIn:
                float f = fadeInNormalized;
                return v * f * f * (2f - f);
            case FadeState.FadeOut:
                float g = fadeOutNormalized;
                return v * (1f - (g + g * g - g * g * g));
            default:
                return v;
        }
    }

    /// <summary>The factor that fades a spring's displacement: the envelope in the fades, 1 at full strength.</summary>
    protected float SpringFactor() => fadeState == FadeState.Full ? 1f : Envelope(1f);

    protected static float Smoothstep(float t) => 3f * t * t - 2f * t * t * t;
}
