using Engine;
using Engine.Audio;

namespace Game.UI;

/// <summary>The main menu's back button out of the mode selection.</summary>
public class MainMenu : Behaviour
{
    public GameObject? ModeSelection;

    public void BackToMenu() => ModeSelection?.SetActive(false);
}

/// <summary>The sound of the menu's power animation, played by an animation event.</summary>
public class DummyPowerMainMenuAnim : Behaviour
{
    public void PlayeClip() => GetComponent<AudioSource>()?.Play();
}
