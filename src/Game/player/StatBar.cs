/*
 * Drives a slider from the current and max values inherited from its base class and blinks an
 * image through an animator when the stat changes. Awake finds the slider and its images, and
 * without a slider the component turns itself off. For the two named bars Update compares the
 * slider with a low limit, then opens a refill panel and freezes game time. The Exit methods close
 * the panel, restart time and set noThanks, which holds the offer back until the bar recovers.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Monetization;

namespace Game.Character.Stats;

/// <summary>
/// A stat shown as a slider bar that blinks on changes. The bars named "StaminaStatBar" and "HPStatBar" also
/// offer a rewarded refill, pausing the game, when they run low.
/// </summary>
public sealed class StatBar : CharacterStatDisplay
{
    public const string StaminaBarName = "StaminaStatBar";
    public const string HealthBarName = "HPStatBar";

    public bool DoSetColor;
    public Color BarColor = Color.White;
    public float fillAmountPercent = 1f;
    public Image? fillImage;
    [NonSerialized] public Slider? slider;
    public bool DoBlink = true;
    public Animator? BlinkingAnimator;
    [NonSerialized] public Image? blinkingImage;
    public bool delayedBlink;
    public float dx;
    public GameObject? staminaIncreaseVideo;
    public GameObject? healthIncreaseVideo;
    public bool noThanks;

    protected override void Awake()
    {
        base.Awake();
        slider = GetComponent<Slider>();
        if (slider == null)
        {
            Enabled = false;
            return;
        }
        fillImage ??= slider.FillRect?.GameObject.GetComponent<Image>();
        if (DoSetColor && fillImage != null) fillImage.Color = BarColor;
        BlinkingAnimator ??= GetComponentInChildren<Animator>(true);
        blinkingImage = BlinkingAnimator?.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        // Replays a blink requested while the bar was inactive; the image still holds the colour
        // Blink gave it, so that colour is passed again.
        if (!delayedBlink || blinkingImage == null) return;
        delayedBlink = false;
        Blink(blinkingImage.Color);
    }

    public override void UpdateDisplayValue()
    {
        if (slider == null) return;
        // A max of zero or less reads as an empty bar instead of dividing by zero. With current
        // 30, max 120 and fillAmountPercent 0.8, dx is 0.25 and the slider shows 0.2.
        dx = max > 0f ? Math.Clamp(current / max, 0f, 1f) : 0f;
        slider.Value = fillAmountPercent * dx;
    }

    public override void OnChanged(float amount)
    {
        if (DoBlink) Blink(BarColor);
    }

    public void Blink(Color blinkingColor)
    {
        if (BlinkingAnimator == null || blinkingImage == null) return;
        if (DoSetColor) blinkingImage.Color = new Color(blinkingColor.R, blinkingColor.G, blinkingColor.B, 0f);
        if (IsActiveAndEnabled) BlinkingAnimator.SetTrigger("Blink");
        else delayedBlink = true;
    }

    public void BlinkRed() => Blink(new Color(1f, 0f, 0f, 1f));

    public void BlinkGreen() => Blink(new Color(0f, 1f, 0f, 1f));

    protected override void Update()
    {
        if (slider == null) return;
        float value = slider.Value;
        if (Name == StaminaBarName) Offer(staminaIncreaseVideo, value, 0.2f);
        else if (Name == HealthBarName) Offer(healthIncreaseVideo, value, 0.15f);
    }

    void Offer(GameObject? panel, float value, float low)
    {
        // The limits apply to the slider value, already scaled by fillAmountPercent.
        if (value <= low && !noThanks)
        {
            if (panel != null && !panel.ActiveSelf) panel.SetActive(true);
            Time.TimeScale = 0f;
        }
        else if (value > 0.3f && panel != null && panel.ActiveSelf) panel.SetActive(false);
        // Declining at 0.2 keeps the offer away until the bar has risen above 0.5, so hovering
        // around the limit does not reopen it.
        if (value > 0.5f) noThanks = false;
    }

    /// <summary>
    /// Only requests the rewarded ad; the stamina is not changed here.
    /// </summary>
    public void StaminaRefill() => AskForRefill(4, "gameplay_stamina");

    public void HealthRefill() => AskForRefill(8, "gameplay_health");

    /// <summary>The bullets offer: the id its reward is paid under and the placement.</summary>
    public static readonly (int Id, string Placement) BulletRefillAd = (9, "gameplay_bullet");

    public void BulletRefill() => Data_Ostrivanta.ShowRewarded(BulletRefillAd);

    static void AskForRefill(int adId, string placement) => Data_Ostrivanta.ShowRewarded(adId, placement);

    public void ExitHealthPanel()
    {
        // Must be set, or the next Update would find the bar still low, reopen the panel and
        // freeze time again.
        noThanks = true;
        healthIncreaseVideo?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void ExitStaminaPanel()
    {
        noThanks = true;
        staminaIncreaseVideo?.SetActive(false);
        MonetizationServices.Ads.ShowInterstitial("exit_stamina");
        Time.TimeScale = 1f;
    }
}
