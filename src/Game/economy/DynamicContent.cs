using Engine;

namespace Game.Shop;

/// <summary>One hero of the roster: its name and the health it had when it was last in play.</summary>
[Serializable]
public class CharacterScrollerItem
{
    public string itemName = "";
    public float currentHealth = -1f;
    public float maxHealth;
    public bool dead;
}

/// <summary>
/// The hero roster of the game screen: one item per hero with the health it left play with. The scrolling list and
/// its buttons come with the shop screens.
/// </summary>
public class DynamicContent : Behaviour
{
    /// <summary>Shows the name of the hero in play.</summary>
    public Engine.UI.Text? PlayerName;
    public List<CharacterScrollerItem> scrollerItems = new();
    /// <summary>The hero index of each item.</summary>
    public List<int> scrollerItemsIndexes = new();
    public int CenteredPanel;

    public static DynamicContent? Instance => FindObjectOfType<DynamicContent>();

    /// <summary>The item of a hero index, or none when the roster does not list it.</summary>
    public CharacterScrollerItem? ItemOf(int heroIndex)
    {
        int i = scrollerItemsIndexes.IndexOf(heroIndex);
        return i >= 0 && i < scrollerItems.Count ? scrollerItems[i] : null;
    }

    /// <summary>Marks the centred hero dead and answers whether no hero of the roster is left.</summary>
    public bool AllDead()
    {
        if (CenteredPanel >= 0 && CenteredPanel < scrollerItems.Count)
        {
            scrollerItems[CenteredPanel].dead = true;
            scrollerItems[CenteredPanel].currentHealth = 0f;
        }
        foreach (var item in scrollerItems)
            if (!item.dead) return false;
        return true;
    }

    /// <summary>Hands play to the next living hero after the centred one.</summary>
    public void SwtichPlayerOnDeath()
    {
        int n = scrollerItems.Count;
        for (int step = 1; step <= n; step++)
        {
            int i = (CenteredPanel + step) % n;
            if (scrollerItems[i].dead) continue;
            CenteredPanel = i;
            Game.Character.PlayerManager.Instance?.SwitchSpawnedPlayers(scrollerItemsIndexes[i], null);
            return;
        }
    }
}
