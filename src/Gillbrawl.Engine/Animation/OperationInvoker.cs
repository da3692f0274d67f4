/*
 * Turns a bindable method, named by a string, into a typed delegate that can be called for each
 * event. Create does the reflection: it finds the method, picks the nested class matching the
 * argument kind and return type, and has that class build its delegate from the MethodInfo.
 * OperationCache keeps the result per component class, nulls included, so Create runs again only
 * for a new class or an edited method or kind. Invoke then reads the argument from the call each
 * time, so changing a value such as IntArg needs no new invoker.
 */
using System.Reflection;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A typed open delegate to one [Bindable] method of a component class, so calling it per
/// event costs a delegate call and no boxing or reflection.
/// </summary>
internal abstract class OperationInvoker
{
    public abstract void Invoke(Component target, OperationCall call);

    /// <summary>The invoker for <paramref name="method"/> on <paramref name="type"/>, or null when that class has no such bindable operation.</summary>
    public static OperationInvoker? Create(Type type, string method, EventArgKind arg)
    {
        if (arg == EventArgKind.Dynamic) return null;
        // A non-null result from FindMethod counts as not found, just like a missing method.
        // OperationCalls.CallOn skips a component whose invoker is null and leaves it out of its
        // receiver count.
        if (EventCall.FindMethod(type, method, arg, null, out var m) != null || m == null) return null;
        // The declaring class may be a base of type: a method declared on A and found through B
        // gives NoArg<A>, and a B target still casts to A.
        var owner = m.DeclaringType!;
        // A routine (as a spawner's waiting creation) is started on the component that has it.
        if (m.ReturnType == typeof(IEnumerator<Wait>))
        {
            // Routines take no argument or an int; with another kind the operation is treated as
            // absent.
            var routineType = arg switch
            {
                EventArgKind.None => typeof(RoutineNoArg<>),
                EventArgKind.Int => typeof(RoutineIntArg<>),
                _ => null,
            };
            return routineType == null ? null : (OperationInvoker)Activator.CreateInstance(routineType.MakeGenericType(owner), m)!;
        }
        // Dynamic was turned away above, so the default arm serves Reference. It takes its second
        // type from the method's parameter, which must be a reference type to satisfy TArg's
        // constraint.
        var invokerType = arg switch
        {
            EventArgKind.None => typeof(NoArg<>).MakeGenericType(owner),
            EventArgKind.Int => typeof(IntArg<>).MakeGenericType(owner),
            EventArgKind.Float => typeof(FloatArg<>).MakeGenericType(owner),
            EventArgKind.Text => typeof(TextArg<>).MakeGenericType(owner),
            EventArgKind.Flag => typeof(FlagArg<>).MakeGenericType(owner),
            _ => typeof(ReferenceArg<,>).MakeGenericType(owner, m.GetParameters()[0].ParameterType),
        };
        return (OperationInvoker)Activator.CreateInstance(invokerType, m)!;
    }

    private sealed class NoArg<T>(MethodInfo m) : OperationInvoker where T : class
    {
        private readonly Action<T> _call = m.CreateDelegate<Action<T>>();
        public override void Invoke(Component target, OperationCall call) => _call((T)(object)target);
    }

    private sealed class RoutineNoArg<T>(MethodInfo m) : OperationInvoker where T : Component
    {
        private readonly Func<T, IEnumerator<Wait>> _call = m.CreateDelegate<Func<T, IEnumerator<Wait>>>();
        /// <summary>
        /// Calling an iterator method runs none of its body, so the enumerator must go to
        /// StartRoutine for the operation to do anything.
        /// </summary>
        public override void Invoke(Component target, OperationCall call) => target.StartRoutine(_call((T)target));
    }

    private sealed class RoutineIntArg<T>(MethodInfo m) : OperationInvoker where T : Component
    {
        private readonly Func<T, int, IEnumerator<Wait>> _call = m.CreateDelegate<Func<T, int, IEnumerator<Wait>>>();
        public override void Invoke(Component target, OperationCall call) => target.StartRoutine(_call((T)target, call.IntArg));
    }

    private sealed class IntArg<T>(MethodInfo m) : OperationInvoker where T : class
    {
        private readonly Action<T, int> _call = m.CreateDelegate<Action<T, int>>();
        public override void Invoke(Component target, OperationCall call) => _call((T)(object)target, call.IntArg);
    }

    private sealed class FloatArg<T>(MethodInfo m) : OperationInvoker where T : class
    {
        private readonly Action<T, float> _call = m.CreateDelegate<Action<T, float>>();
        public override void Invoke(Component target, OperationCall call) => _call((T)(object)target, call.FloatArg);
    }

    private sealed class TextArg<T>(MethodInfo m) : OperationInvoker where T : class
    {
        private readonly Action<T, string> _call = m.CreateDelegate<Action<T, string>>();
        public override void Invoke(Component target, OperationCall call) => _call((T)(object)target, call.TextArg);
    }

    private sealed class FlagArg<T>(MethodInfo m) : OperationInvoker where T : class
    {
        private readonly Action<T, bool> _call = m.CreateDelegate<Action<T, bool>>();
        public override void Invoke(Component target, OperationCall call) => _call((T)(object)target, call.FlagArg);
    }

    private sealed class ReferenceArg<T, TArg>(MethodInfo m) : OperationInvoker where T : class where TArg : class
    {
        private readonly Action<T, TArg?> _call = m.CreateDelegate<Action<T, TArg?>>();

        public override void Invoke(Component target, OperationCall call)
        {
            var r = call.ReferenceArg;
            // Checked per call because the cache compares only method and kind, so ReferenceArg
            // can change under a cached invoker. Null passes through to the operation; a mismatch
            // throws, which CallOn reports before going on to the next component.
            if (r != null && r is not TArg)
                throw new InvalidOperationException("'" + call.Method + "' takes a " + typeof(TArg).Name + ", but the reference is a " + r.GetType().Name + ".");
            _call((T)(object)target, (TArg?)(object?)r);
        }
    }
}
