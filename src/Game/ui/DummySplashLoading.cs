using System.Collections;
using Engine;
using Engine.UI;
using Game.Monetization;

namespace Game.UI;

/// <summary>A plainer first-scene loader: once the monetization layer's privacy panel is accepted it fills a bar, then loads build index 1.</summary>
public class DummySplashLoading : Behaviour
{
    public Image? fillImage;
    public float loadingDuration = 2f;

    protected override void OnEnable() => PrivacyPolicyPanel.OnPolicyAcceptedEvent += LoadSplash;

    protected override void OnDisable() => PrivacyPolicyPanel.OnPolicyAcceptedEvent -= LoadSplash;

    public void LoadSplash() => StartRoutine(Fill());

    IEnumerator Fill()
    {
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / loadingDuration;
            if (fillImage != null) fillImage.FillAmount = t;
            if (t >= 1f)
            {
                SceneManager.LoadScene(1);
                yield break;
            }
            yield return null;
        }
    }
}
