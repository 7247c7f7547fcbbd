using System.Runtime.CompilerServices;

// Test classes run side by side: each test's flow has its own current runtime, and each host its own log sinks and
// data folder.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Game.Tests;

static class AssemblyStart
{
    [ModuleInitializer]
    internal static void EachTestFollowsItsOwnRuntime() => Engine.EngineRuntime.FollowFlows();
}
