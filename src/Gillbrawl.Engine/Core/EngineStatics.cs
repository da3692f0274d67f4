namespace Gillbrawl.Engine.Core;

/// <summary>
/// The reset list for static singletons. Every class that publishes itself in a static field
/// registers a reset here (usually from its static constructor); a world restart and every
/// game test clear them all, so nothing of one run leaks into the next.
/// </summary>
public static class EngineStatics
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset action; it runs on every <see cref="ResetAll"/>.</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Clears every registered static.</summary>
    public static void ResetAll()
    {
        Action[] copy;
        lock (Gate) copy = Resets.ToArray();
        foreach (var r in copy) r();
    }

    /// <summary>Forces a type's static constructor so its reset is registered before a reset runs.</summary>
    public static void Touch(Type type) => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
}
