/*
 * Rolls one index over the light map sets on the same object and matches the sky objects to it: 0
 * is night, 1 is day.
 */
using Engine;
using Engine.Rendering;

namespace Game.GlobalComponent;

/// <summary>Gives the menu a random look at start: night with stars, or the sun and clouds.</summary>
public class MainMenuSwitcher : Behaviour
{
    public Light? Sun;
    public GameObject? Clouds, Stars;

    [NonSerialized] Random _random = GameRandom.Create();

    protected override void Start()
    {
        var maps = GetComponent<LightMapsManager>();
        int count = maps?.Infos.Length ?? 0;
        // Without a manager or sets the index is -1, and both -1 and 2 or above leave the scene as
        // it was set up.
        int index = count > 0 ? _random.Next(count) : -1;
        if (index == 1)
        {
            Show(sun: true);
            maps!.Switch(1);
        }
        else if (index == 0)
        {
            Show(sun: false);
            maps!.Switch(0);
        }
    }

    void Show(bool sun)
    {
        Sun?.GameObject.SetActive(sun);
        Clouds?.SetActive(sun);
        Stars?.SetActive(!sun);
    }
}
