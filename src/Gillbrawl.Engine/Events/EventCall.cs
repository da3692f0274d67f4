/*
 * Turns an entry set by data into a method call. Check and Bind both look the method up through
 * FindMethod, so a check applies the same matching rules as a real call. Invoke binds on first
 * use, keeps the delegate and reuses it while Target stays the same object. Method and Arg must
 * therefore be set before the first Invoke, because only a different Target causes a new bind.
 */
using System.Reflection;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Events;

/// <summary>One entry of a designer event list: a target, a bindable operation and its argument.</summary>
public sealed class EventCall
{
    /// <summary>A scene object, a component or an asset.</summary>
    public EngineObject? Target;

    /// <summary>Name of a method marked [Bindable] on the target's class.</summary>
    public string Method = "";

    public EventArgKind Arg;
    public int IntArg;
    public float FloatArg;
    public string TextArg = "";
    public bool FlagArg;
    public EngineObject? ReferenceArg;

    /// <summary>
    /// Closed over _boundTarget; its exact type depends on the matched method's parameter, hence
    /// the casts in Invoke.
    /// </summary>
    private Delegate? _bound;
    private object? _boundTarget;

    /// <summary>Finds the bindable method for this entry; null when fine, otherwise what is wrong.</summary>
    public string? Check(Type? dynamicArgType = null)
    {
        if (Target == null) return "the target is not set";
        return FindMethod(Target.GetType(), Method, Arg, dynamicArgType, out _);
    }

    /// <summary>
    /// Returns null with found set at the first match. Overloads that don't fit are passed over,
    /// and the two flags record how far the best candidate got, so the error names the closest
    /// miss.
    /// </summary>
    internal static string? FindMethod(Type type, string name, EventArgKind arg, Type? dynamicType, out MethodInfo? found)
    {
        found = null;
        bool nameSeen = false, bindableSeen = false;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            nameSeen = true;
            if (!m.IsDefined(typeof(BindableAttribute), true)) continue;
            bindableSeen = true;
            var ps = m.GetParameters();
            // A null want asks for a method without parameters. A Dynamic entry checked without a
            // type ends up there too.
            Type? want = arg switch
            {
                EventArgKind.None => null,
                EventArgKind.Int => typeof(int),
                EventArgKind.Float => typeof(float),
                EventArgKind.Text => typeof(string),
                EventArgKind.Flag => typeof(bool),
                EventArgKind.Reference => typeof(EngineObject),
                _ => dynamicType,
            };
            // Types must match exactly, so an Int entry does not find a method taking a float.
            // Reference is looser: a parameter of any class derived from EngineObject fits.
            if (want == null ? ps.Length == 0 : ps.Length == 1 && (ps[0].ParameterType == want || (arg == EventArgKind.Reference && ps[0].ParameterType.IsAssignableTo(typeof(EngineObject)))))
            {
                found = m;
                return null;
            }
        }
        if (bindableSeen)
            return "'" + name + "' on " + type.Name + (arg == EventArgKind.None
                ? " needs an argument"
                : " does not take a " + arg + " argument" + (arg == EventArgKind.Dynamic ? " of type " + (dynamicType?.Name ?? "none") : ""));
        return nameSeen
            ? "'" + name + "' on " + type.Name + " is not marked bindable"
            : type.Name + " has no bindable operation '" + name + "'";
    }

    /// <summary>Calls the operation; a dynamic entry receives <paramref name="dynamicArg"/>.</summary>
    internal void Invoke<T>(T dynamicArg)
    {
        // Comes before binding, so an entry whose target is gone is skipped without an error.
        if (!Target.IsAlive()) return;
        if (_bound == null || !ReferenceEquals(_boundTarget, Target)) Bind(typeof(T));
        switch (Arg)
        {
            case EventArgKind.None: ((Action)_bound!)(); break;
            case EventArgKind.Int: ((Action<int>)_bound!)(IntArg); break;
            case EventArgKind.Float: ((Action<float>)_bound!)(FloatArg); break;
            case EventArgKind.Text: ((Action<string>)_bound!)(TextArg); break;
            case EventArgKind.Flag: ((Action<bool>)_bound!)(FlagArg); break;
            // The parameter may be a subclass of EngineObject, so no single Action cast fits.
            // DynamicInvoke checks the argument at run time and wraps what the method throws in a
            // TargetInvocationException.
            case EventArgKind.Reference: _bound!.DynamicInvoke(ReferenceArg); break;
            default: ((Action<T>)_bound!)(dynamicArg); break;
        }
    }

    private void Bind(Type dynamicType)
    {
        var error = FindMethod(Target!.GetType(), Method, Arg, dynamicType, out var m);
        if (error != null) throw new InvalidOperationException("Event entry: " + error + ".");
        var ps = m!.GetParameters();
        // An int parameter gives Action<int>, the type Invoke casts to for an Int entry.
        var delegateType = ps.Length == 0 ? typeof(Action) : typeof(Action<>).MakeGenericType(ps[0].ParameterType);
        _bound = m.CreateDelegate(delegateType, Target);
        _boundTarget = Target;
    }
}
