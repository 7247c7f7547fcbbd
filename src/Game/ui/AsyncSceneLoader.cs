using System.Collections;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>Loads a scene in the background with a progress bar and lets it activate once it is ready (90 %).</summary>
public class AsyncSceneLoader : Behaviour
{
    public Slider? m_Slider;
    /// <summary>The loading panel, shown as the load starts (may be none).</summary>
    public GameObject? m_Panel;
    public float progress;
    public bool loading;

    public void LoadScene(string scene)
    {
        loading = true;
        progress = 0f;
        m_Panel?.SetActive(true);
        StartRoutine(Load(scene));
    }

    IEnumerator Load(string scene)
    {
        yield return new WaitForSeconds(0f);
        var op = SceneManager.LoadSceneAsync(scene);
        op.AllowSceneActivation = false;
        while (true)
        {
            if (op.AllowSceneActivation)
            {
                loading = false;
                yield break;
            }
            progress = op.Progress;
            if (m_Slider != null) m_Slider.Value = progress;
            if (progress >= 0.9f) op.AllowSceneActivation = true;
            yield return null;
        }
    }
}
