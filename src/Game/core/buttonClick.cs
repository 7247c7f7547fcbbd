/*
 * Assigns the clip anew on each click before playing it; a source that is not alive is skipped
 * silently.
 */
using Engine;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>Plays the click clip of a button.</summary>
public sealed class buttonClick : Behaviour
{
    public AudioClip? buttonClip;
    public AudioSource? buttonclick;

    public void ButtonClick()
    {
        if (!buttonclick.IsAlive()) return;
        buttonclick!.Clip = buttonClip;
        buttonclick.Play();
    }
}
