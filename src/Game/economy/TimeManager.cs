using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>Cooldowns and new days on stored moments: file times, 100-ns ticks since 1601 UTC.</summary>
public class TimeManager : Behaviour
{
    public const long TicksPerSecond = 10_000_000;

    /// <summary>Now as a file time, from the game's wall clock.</summary>
    public static long Now => GameplayUtils.LocalClock().ToFileTime();

    /// <summary>Local midnight of today as a file time.</summary>
    public static long TodayMidnight => GameplayUtils.LocalClock().Date.ToFileTime();

    public static bool OnCoolDown(long cdStartTime, long cooldown) => Now < cdStartTime + cooldown * TicksPerSecond;

    /// <summary>Whole seconds left, cut toward zero: negative once the cooldown has passed.</summary>
    public static int RemainingCooldawn(long cdStartTime, long cooldown) => (int)((cdStartTime + cooldown * TicksPerSecond - Now) / TicksPerSecond);

    /// <summary>Today's local date is later than the local date of the moment.</summary>
    public static bool AnotherDay(long cdStartTime) => GameplayUtils.LocalClock().Date > DateTime.FromFileTime(cdStartTime).Date;
}
