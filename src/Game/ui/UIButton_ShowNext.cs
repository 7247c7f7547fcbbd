using Engine;

namespace Game.UI;

/// <summary>Buttons that page through a list of objects, one shown at a time, wrapping at both ends.</summary>
public class UIButton_ShowNext : Behaviour
{
    public GameObject[] Objects = [];
    [NonSerialized] public int Index = -1;

    protected override void Start()
    {
        foreach (var o in Objects) o?.SetActive(false);
        ShowNext();
    }

    public void ShowNext() => Show(Index >= Objects.Length - 1 ? 0 : Index + 1);

    public void ShowPrevious() => Show(Index <= 0 ? Objects.Length - 1 : Index - 1);

    public void Show(int index)
    {
        if (index < 0 || index >= Objects.Length) return;
        if (Index >= 0 && Index < Objects.Length) Objects[Index]?.SetActive(false);
        Index = index;
        Objects[index]?.SetActive(true);
    }
}
