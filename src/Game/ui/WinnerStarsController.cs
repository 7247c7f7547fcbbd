using Engine;

namespace Game.UI;

/// <summary>The win panel's stars: as many lit as were earned, never more than the panel has.</summary>
public class WinnerStarsController : Behaviour
{
    public GameObject[] Stars = [];

    protected override void Awake()
    {
        foreach (var star in Stars) star?.SetActive(false);
    }

    public void SetStarts(int starsCount)
    {
        int lit = Math.Min(starsCount, Stars.Length);
        for (int i = 0; i < lit; i++) Stars[i]?.SetActive(true);
    }
}
