using System.Collections.Concurrent;
using System.Reflection;

namespace Gillbrawl.Game.Data;

/// <summary>Makes a parameterless method a designer command, run by its label from tools and tests.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class DesignerCommandAttribute : Attribute
{
    public DesignerCommandAttribute(string label) => Label = label;

    /// <summary>What the designer sees ("Debug Add").</summary>
    public string Label { get; }
}

/// <summary>
/// The designer commands of components and assets (what an editor would put in a context menu):
/// parameterless methods marked <see cref="DesignerCommandAttribute"/>, public or not, found by label.
/// </summary>
public static class DesignerCommands
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo>> ByType = new();

    /// <summary>The labels a type offers, sorted.</summary>
    public static IReadOnlyList<string> LabelsOf(Type type)
    {
        var labels = new List<string>(CommandsOf(type).Keys);
        labels.Sort(StringComparer.Ordinal);
        return labels;
    }

    public static bool Has(object target, string label) => CommandsOf(target.GetType()).ContainsKey(label);

    /// <summary>Runs the command <paramref name="label"/> on <paramref name="target"/> and returns what the method returned.</summary>
    public static object? Run(object target, string label)
    {
        ArgumentNullException.ThrowIfNull(target);
        var commands = CommandsOf(target.GetType());
        if (!commands.TryGetValue(label, out var method))
        {
            var known = LabelsOf(target.GetType());
            throw new ArgumentException(target.GetType().Name + " has no designer command '" + label + "' (it has: "
                + (known.Count == 0 ? "none" : string.Join(", ", known)) + ").", nameof(label));
        }
        try
        {
            return method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static Dictionary<string, MethodInfo> CommandsOf(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var found = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var mark = m.GetCustomAttribute<DesignerCommandAttribute>();
                if (mark == null) continue;
                if (m.GetParameters().Length != 0)
                    throw new InvalidOperationException("Designer command '" + mark.Label + "' on " + x.Name + "." + m.Name + " must take no arguments.");
                // A subclass's command of the same label replaces its base's.
                if (!found.ContainsKey(mark.Label)) found[mark.Label] = m;
                else if (found[mark.Label].DeclaringType == x)
                    throw new InvalidOperationException(x.Name + " has two designer commands labelled '" + mark.Label + "'.");
            }
        }
        return found;
    });
}
