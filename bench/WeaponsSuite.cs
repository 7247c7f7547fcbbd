namespace Bench;

/// <summary>The weapons: each figure in a file of its own.</summary>
public static partial class WeaponsSuite
{
    public static void Run(Report report)
    {
        Rockets(report);
    }
}
