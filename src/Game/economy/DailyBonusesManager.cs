using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The daily bonus; the bonuses themselves come with the bonus screen, and until then its start does nothing.</summary>
public class DailyBonusesManager : Behaviour
{
    static readonly InstanceSlot<DailyBonusesManager> instance = new();

    public static DailyBonusesManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public virtual void Init() { }
}
