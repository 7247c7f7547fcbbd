using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// The one way to deal with an exception that a catch-all caught: under a host that rethrows handler exceptions
/// (the test host) it is rethrown with its own stack, so the test fails on it; in the game it is logged as an
/// error naming what failed, and the game goes on.
/// </summary>
public static class Failures
{
    /// <param name="what">What was being done, as the log line's subject ("Completion callback of tween 3").</param>
    public static void Report(string tag, Exception e, string what)
    {
        if (EngineRuntime.Current?.RethrowHandlerExceptions == true) ExceptionDispatchInfo.Throw(e);
        Log.Error(tag, $"{what} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
