namespace Game.Weapons;

public partial class ComboManager
{
    /// <summary>A buff a combo starts; it may take the combo's count as its stacks, and a finisher ends the others first.</summary>
    public abstract class BaseComboEffect : BaseBuff
    {
        public bool MultAsStackCount;
        public bool IsFinisher;

        public virtual void StartEffect(ComboInfo comboInfo)
        {
            // The start adds the last stack, so the count ends at the combo's multiplier, never above the most stacks.
            if (MultAsStackCount) currStacks = Math.Clamp(comboInfo.ComboMultiplier - 1, 0, Math.Max(MaxStacks - 1, 0));
            StartEffect();
        }

        public virtual void StopEffect(ComboInfo comboInfo) => StopEffect();
    }
}
