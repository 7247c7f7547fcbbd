using Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The minimap. So far what it is centred on: the hero at first, the vehicle while the hero drives; the map itself
/// comes with the HUD.
/// </summary>
public class MiniMap : Behaviour
{
    static readonly InstanceSlot<MiniMap> _instance = new();

    [NonSerialized] GameObject? firstTarget;
    [NonSerialized] public GameObject? Target;

    public static MiniMap? Instance => _instance.ValueOrFound();

    protected override void Awake()
    {
        _instance.Set(this);
        firstTarget = Target;
    }

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>The map centres on its first target (the hero) again.</summary>
    public void ResetTarget() => Target = firstTarget;
}
