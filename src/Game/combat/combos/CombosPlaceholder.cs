using Engine;

namespace Game.Weapons;

/// <summary>Gathers combo buff objects under the combo manager, so they live on while their weapon is put away.</summary>
public class CombosPlaceholder : Behaviour
{
    protected override void Start()
    {
        var manager = ComboManager.Instance;
        if (manager != null) Transform.SetParent(manager.Transform, true);
    }
}
