using System.Reflection;

namespace Engine.Hosting;

/// <summary>What a host sets up around its runtime: the product's name, its data folder, logging and crash reports.</summary>
public sealed record HostOptions
{
    /// <summary>The game's name: its data folder's name, the window title, the first line of a crash report.</summary>
    public string ProductName { get; init; } = Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";

    /// <summary>The data folder; null for the user's (<see cref="Storage.DataFolder.DefaultFor"/>).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Write the log to <c>logs/game.log</c> in the data folder (skipped, with a warning, when it cannot be written).</summary>
    public bool LogToFile { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>Write a crash report when the process dies of an unhandled exception.</summary>
    public bool ReportCrashes { get; init; }

    /// <summary>SIGTERM and SIGINT quit through the normal quit path (saving first); a second one ends the process.</summary>
    public bool QuitOnSignals { get; init; }
}
