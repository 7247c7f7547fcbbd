/*
 * Starts the game from the command line, in a window or headless. Main parses the arguments into
 * Options and hands them to one of two run methods. Each creates its host, calls Prepare to
 * install the scene catalogue and check the first scene's name, and only then loads that scene.
 * Bad arguments and unknown scenes are reported on the error stream with exit code 2; a run that
 * finishes returns 0.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Game.Core;
using Game.Scenes;

namespace Game.Desktop;

public static class Program
{
    const string ProductName = "HeroCity";

    const string Usage = """
        Usage: HeroCity [--frames N] [--screenshot FILE] [--scene NAME] [--size WxH] [--headless] [--bench]
          --frames N         quit after N frames
          --screenshot FILE  write a PNG of the last frame
          --scene NAME       the first scene (default: the splash, "Splash"; "Game" goes straight into the city)
          --size WxH         window size in pixels, 160x120 to 16384x16384 (default 1280x720)
          --headless         run the frames without a window (60 unless --frames says)
          --bench            print frame-time statistics at exit
        """;

    sealed class Options
    {
        /// <summary>
        /// Zero means the option was not given, as the parser accepts only positive counts; a
        /// headless run then uses 60.
        /// </summary>
        public int Frames;
        public string? Screenshot;
        // A plain start runs the splash, the consent and the menu, as a player sees them.
        public string Scene = Game.Scenes.Menu.SplashScene.SceneName;
        public bool Headless;
        public bool Bench;
        public int Width = 1280, Height = 720;
    }

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine($"{ProductName}: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The host comes first: crash reports, then the data folder, whose faults the game survives.
        var hostOptions = new HostOptions
        {
            ProductName = ProductName,
            LogToConsole = true,
            LogToFile = true,
            ReportCrashes = true,
            QuitOnSignals = true,
        };
        return o.Headless ? RunHeadless(o, hostOptions) : RunDesktop(o, hostOptions);
    }

    /// <summary>Registers the scenes; false, after saying so, when the first scene is not one of them.</summary>
    static bool Prepare(EngineHost host, Options o)
    {
        // Gives crash reports a way to look up the seed for a scene by its name.
        host.CrashReports.SeedOf = CitySeed;
        host.Runtime.Install(BuiltInScenes.Catalogue);
        // Looks the name up before anything is loaded, so a mistyped one ends with a list of valid
        // names.
        if (BuiltInScenes.Catalogue.Scene(o.Scene) != null) return true;
        Console.Error.WriteLine($"{ProductName}: unknown scene '{o.Scene}'; the scenes are {string.Join(", ", host.Runtime.Scenes.Names())}");
        return false;
    }

    /// <summary>
    /// Only these four city scenes have a seed to report; any other name gives null.
    /// </summary>
    static int? CitySeed(string scene)
        => scene is GameScene.SceneName or GameScene.RoofViewName or GameScene.HighViewName or GameScene.NightViewName ? GameScene.Seed : null;

    /// <summary>
    /// Reads left to right and stops at the first error, leaving the options partly filled, so they
    /// count only when this returns true. A repeated option overwrites the earlier value.
    /// </summary>
    static bool TryParse(string[] args, out Options o, out string error)
    {
        o = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--frames":
                    // The ++i consumes the value so the loop does not read it as an option.
                    // NumberStyles.None takes digits only: "+5", "-5" and "1,000" are all refused.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    break;
                case "--screenshot":
                    // A following option is not taken as the file name, so "--screenshot --bench"
                    // is an error rather than a file called "--bench".
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--screenshot needs a file name"; return false; }
                    o.Screenshot = args[++i];
                    break;
                case "--scene":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--scene needs a scene name"; return false; }
                    o.Scene = args[++i];
                    break;
                case "--size":
                    {
                        // "1920x1080" splits into two parts. A missing value gives an empty array
                        // and so reaches the same error as a malformed one; the "x" must be lower
                        // case.
                        var parts = i + 1 < args.Length ? args[++i].Split('x') : [];
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                            || o.Width < 160 || o.Height < 120 || o.Width > 16384 || o.Height > 16384)
                        {
                            error = "--size needs a window size from 160x120 to 16384x16384, such as 1920x1080";
                            return false;
                        }
                        break;
                    }
                case "--headless": o.Headless = true; break;
                case "--bench": o.Bench = true; break;
                default:
                    error = $"unknown argument '{a}'";
                    return false;
            }
        }
        return true;
    }

    static int RunDesktop(Options o, HostOptions hostOptions)
    {
        using var host = new DesktopHost(new DesktopOptions { Width = o.Width, Height = o.Height, Frames = o.Frames, ScreenshotPath = o.Screenshot, Bench = o.Bench }, hostOptions);
        // Comes before Open, so an unknown scene returns without opening the host.
        if (!Prepare(host, o)) return 2;
        // Each start draws afresh (where a later start puts the hero); the seed is logged so a run can be replayed.
        host.Runtime.Random.Reseed(Random.Shared.Next());
        Log.Info("Desktop", $"Random seed {host.Runtime.Random.Seed}");
        host.Open();
        // Keyboard, mouse and gamepads write the same virtual axes and buttons as the on-screen controls.
        DesktopBindings.Install(host.Runtime);
        host.Run(o.Scene);
        // Printed after Run returns, once the frames to be measured are over.
        if (o.Bench && host.Timings != null) Console.WriteLine(host.Timings.Report());
        return 0;
    }

    static int RunHeadless(Options o, HostOptions hostOptions)
    {
        // A run without a window keeps its files in a temporary folder, away from the player's saves.
        using var host = new HeadlessHost(rethrow: false, strict: false, options: hostOptions with { LogToFile = false });
        // Only a warning: the frames still run and the exit code is unaffected.
        if (o.Screenshot != null) Log.Warning("Desktop", "No screenshot without a window (--headless)");
        if (!Prepare(host, o)) return 2;
        FrameTimings? timings = null;
        if (o.Bench)
        {
            // Installed before the scene loads, so timing is in place from the first frame.
            timings = new FrameTimings();
            timings.Install(host.Runtime);
        }
        host.LoadScene(o.Scene);
        int frames = o.Frames > 0 ? o.Frames : 60;
        // Ends early when the game asks to quit, so the frame count is an upper limit.
        for (int i = 0; i < frames && !host.Runtime.App.QuitRequested; i++) host.Frame();
        if (timings != null) Console.WriteLine(timings.Report());
        return 0;
    }
}
