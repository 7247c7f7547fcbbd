using System.Collections;
using Engine;

namespace Game.UI;

/// <summary>Loads a named scene after a delay, through a loader with a bar when it has one.</summary>
public class LoadSceneController : Behaviour
{
    /// <summary>The pause before a load without a loader, in real time so a paused game still leaves.</summary>
    public const float DirectLoadPause = 0.5f;

    public Constants.Scenes SceneToLoad;
    public Constants.MenuState MenuState;
    public AsyncSceneLoader? Loader;
    public float Delay;

    public void Load() => Invoke(nameof(DelayLoad), Delay);

    public void DelayLoad()
    {
        if (Loader != null)
        {
            Loader.LoadScene(SceneToLoad.ToString());
            return;
        }
        StartRoutine(LoadDirect());
    }

    // A pause that lets frames go on, where a blocking sleep would freeze the window.
    IEnumerator LoadDirect()
    {
        yield return new WaitForSecondsRealtime(DirectLoadPause);
        if (MenuState != Constants.MenuState.None) MApplication.MenuState = MenuState;
        SceneManager.LoadScene(SceneToLoad.ToString());
    }
}
