/*
 * Reflects over a component class once and caches the answers, which later calls to Of reuse;
 * PhaseList sorts components by the Order found here.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gillbrawl.Engine.Scenes;

/// <summary>What a component class overrides and where it runs, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly Type Type;
    public readonly int Order;
    public readonly bool RunsInDisplayOnly;
    public readonly bool IsEngine;
    public readonly bool HasFrame;
    public readonly bool HasLateFrame;
    public readonly bool HasPhysicsStep;
    public readonly bool HasQuit;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        // A subclass without its own attribute takes its base class's order.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        RunsInDisplayOnly = type.GetCustomAttribute<RunsInDisplayOnlyAttribute>(true) != null;
        IsEngine = type.Assembly == typeof(Component).Assembly;
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasLateFrame = Overrides(type, nameof(Component.OnLateFrame));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasQuit = Overrides(type, nameof(Component.OnQuit));
    }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all get the one stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from an intermediate class counts too; a method that hides the
        // base one with "new" is its own base definition, so gives false.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
