using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Core;

/// <summary>
/// Where a callback's exception goes: logged at error level with where it happened, and the
/// caller carries on. Tests can switch their flow to fail fast so a fault surfaces at once.
/// </summary>
public static class Faults
{
    private static readonly AsyncLocal<bool> FailFastFlow = new();

    /// <summary>Process-wide default (the flow switch below can also turn it on).</summary>
    public static bool FailFastGlobal { get; set; }

    /// <summary>When set on this async flow, reported exceptions are rethrown.</summary>
    public static bool FailFast
    {
        get => FailFastFlow.Value || FailFastGlobal;
        set => FailFastFlow.Value = value;
    }

    /// <summary>This flow's own switch, without the process-wide default (hosts restore it).</summary>
    internal static bool FailFastOnFlow
    {
        get => FailFastFlow.Value;
        set => FailFastFlow.Value = value;
    }

    /// <summary>Logs the exception at error level; rethrows it when failing fast.</summary>
    public static void Report(Exception exception, string where)
    {
        Log.Error("Exception in " + where + ": " + exception);
        if (FailFast)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(exception).Throw();
    }
}
