namespace Bench;

/// <summary>
/// Runs one benchmark suite and prints one line per figure: <c>SUITE.NAME: VALUE UNIT</c>.
/// Usage: <c>dotnet run -c Release --project bench -- SUITE</c>.
/// </summary>
public static class Program
{
    // One line per suite; a new suite adds a file and a line here.
    static readonly (string Name, Action<Report> Run)[] Suites =
    [
        ("core", CoreSuite.Run),
        ("nav", _ => NavSuite.Run()),
        ("anim", _ => AnimSuite.Run()),
        ("physics", _ => PhysicsSuite.Run()),
        ("services", ServicesSuite.Run),
        ("city", CitySuite.Run),
        ("render", _ => RenderSuite.Run()),
        ("hero", _ => HeroSuite.Run()),
        ("combat", CombatSuite.Run),
        ("weapons", WeaponsSuite.Run),
        ("vehicle", VehicleSuite.Run),
        ("hud", HudSuite.Run),
        ("economy", EconomySuite.Run),
        ("camera", CameraSuite.Run),
        ("npc", NpcSuite.Run),
        ("audio", AudioSuite.Run),
        ("walkers", WalkersSuite.Run),
        ("chase", ChaseSuite.Run),
        ("traffic", TrafficSuite.Run),
        ("driver", DriverSuite.Run),
        ("quests", QuestsSuite.Run),
        ("questhud", QuestHudSuite.Run),
    ];

    public static int Main(string[] args)
    {
        if (args.Length != 1 || Find(args[0]) is not { } run)
        {
            Console.Error.WriteLine(args.Length == 1 ? $"Unknown suite '{args[0]}'." : "Usage: bench SUITE");
            Console.Error.WriteLine("Suites: " + string.Join(", ", Suites.Select(s => s.Name)));
            return 2;
        }
        run(new Report(args[0]));
        return 0;
    }

    static Action<Report>? Find(string name)
    {
        foreach (var (n, run) in Suites)
            if (n == name) return run;
        return null;
    }
}

/// <summary>Prints a suite's figures in the one format the tooling reads.</summary>
public sealed class Report(string suite)
{
    public void Figure(string name, double value, string unit)
        => Console.WriteLine(FormattableString.Invariant($"{suite}.{name}: {value:0.###} {unit}"));
}
