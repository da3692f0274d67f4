using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Puts a recycled copy's components (and the plain records they hold) back to what a new copy of
/// their template holds, without allocating: run-time fields take the values a newly constructed
/// component has (collections it made are emptied), designer fields are copied from the template
/// again, into the lists, arrays and records the copy was first given (remembered in the clone's
/// map), with references inside the template mapped to the copy. Each class's two steps are
/// compiled once. A class with a run-time field that cannot be put back this way (an object of
/// its own that is neither a collection nor marked <see cref="KeptOnReuseAttribute"/>) is not
/// recyclable; <see cref="Problems"/> names the field.
/// </summary>
internal static class ObjectReset
{
    private sealed class Plan
    {
        public object? Pristine;
        public Action<object, object>? RunTime;
        public Action<object, object, Dictionary<object, object>>? Designer;
        public string? Problem;
    }

    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> Fillers = new();
    private static readonly MethodInfo OwnedMethod = typeof(ObjectReset).GetMethod(nameof(Owned), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ArrayMethod = typeof(ObjectReset).GetMethod(nameof(ArrayAgain), BindingFlags.Static | BindingFlags.NonPublic)!;

    // Records already put back in this reset: designer records may point at each other.
    [ThreadStatic] private static HashSet<object>? _visited;

    /// <summary>Why copies holding a <paramref name="type"/> cannot be recycled; null when they can.</summary>
    public static string? Problems(Type type) => PlanOf(type).Problem;

    /// <summary>Starts one tree's reset: records put back earlier are put back again.</summary>
    public static void BeginTree() => (_visited ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Clear();

    /// <summary>Puts <paramref name="target"/> back to a new copy of <paramref name="template"/>.</summary>
    public static void Reset(object template, object target, Dictionary<object, object> map)
    {
        var plan = PlanOf(target.GetType());
        if (plan.RunTime != null) plan.RunTime(plan.Pristine!, target);
        plan.Designer?.Invoke(template, target, map);
    }

    private static Plan PlanOf(Type type) => Plans.GetOrAdd(type, static t => Build(t));

    private static Plan Build(Type type)
    {
        var plan = new Plan();
        var problems = new List<string>();
        if (type.IsDefined(typeof(NotRecycledAttribute), inherit: true)) problems.Add(type.Name + " is kept by identity");
        object? pristine = null, second = null;
        try
        {
            pristine = Activator.CreateInstance(type, nonPublic: true);
            second = Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            problems.Add(type.Name + " cannot be made without arguments");
        }
        if (pristine != null && second != null)
        {
            plan.Pristine = pristine;
            plan.RunTime = BuildRunTime(type, pristine, second, problems, allFields: false);
        }
        plan.Designer = BuildDesigner(type);
        plan.Problem = problems.Count == 0 ? null : string.Join("; ", problems);
        return plan;
    }

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var x = type; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral) yield return f;
    }

    private static IEnumerable<FieldInfo> RunTimeFields(Type type)
    {
        var designer = new HashSet<FieldInfo>(ObjectCloner.FieldsOf(type));
        for (var x = type; x != null && x != typeof(object) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !designer.Contains(f)) yield return f;
    }

    private static Action<object, object>? BuildRunTime(Type type, object pristine, object second, List<string> problems, bool allFields)
    {
        var pArg = Expression.Parameter(typeof(object), "pristine");
        var tArg = Expression.Parameter(typeof(object), "target");
        var p = Expression.Variable(type, "p");
        var t = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(p, Expression.Convert(pArg, type)), Expression.Assign(t, Expression.Convert(tArg, type)) };
        foreach (var f in allFields ? AllFields(type) : RunTimeFields(type))
        {
            if (f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
            var ft = f.FieldType;
            var pf = Expression.Field(p, f);
            var tf = Expression.Field(t, f);
            if (ft.IsValueType)
            {
                // A read-only field of a value keeps its constructed value for good.
                if (f.IsInitOnly) continue;
                // A value with references is taken as constructed only while they are all unset.
                if (IsPlainValue(ft) || Equals(f.GetValue(pristine), Activator.CreateInstance(ft))) body.Add(Expression.Assign(tf, pf));
                else problems.Add(Name(f) + " holds a value with references in it");
                continue;
            }
            object? pv = f.GetValue(pristine);
            if (pv == null || pv is string || ReferenceEquals(pv, f.GetValue(second)))
            {
                // Nothing, a text, or an object every instance shares: the copy takes the same.
                if (!f.IsInitOnly) body.Add(Expression.Assign(tf, pf));
                continue;
            }
            if (pv is Delegate d)
            {
                // A handler bound to the instance itself: the copy's own constructor made its own.
                if (ReferenceEquals(d.Target, pristine)) continue;
                problems.Add(Name(f) + " holds a handler of its own");
                continue;
            }
            if (ft.IsArray || pv is Array)
            {
                var element = pv.GetType().GetElementType()!;
                if (!IsPlainValue(element) && !AllNull((Array)pv))
                {
                    problems.Add(Name(f) + " holds an array of objects");
                    continue;
                }
                var again = Expression.Call(ArrayMethod, Expression.Convert(pf, typeof(Array)), Expression.Convert(tf, typeof(Array)));
                body.Add(f.IsInitOnly ? again : Expression.Assign(tf, Expression.Convert(again, ft)));
                continue;
            }
            var clear = IsCollection(pv.GetType()) ? pv.GetType().GetMethod("Clear", Type.EmptyTypes) : null;
            if (clear != null && IsEmpty(pv))
            {
                // The collection the copy's constructor made: emptied, its room kept.
                var own = Expression.Convert(tf, pv.GetType());
                body.Add(Expression.IfThen(Expression.TypeIs(tf, pv.GetType()), Expression.Call(own, clear)));
                continue;
            }
            var pvType = pv.GetType();
            var pv2 = f.GetValue(second);
            if (IsOurs(pvType) && pv2 != null && pv2.GetType() == pvType && !typeof(EngineObject).IsAssignableFrom(pvType))
            {
                // A helper object of our own the constructor made (a cache, a scratch record):
                // put back field by field, as the constructor left the first instance's.
                int before = problems.Count;
                var inner = BuildRunTime(pvType, pv, pv2, problems, allFields: true);
                if (problems.Count == before)
                {
                    if (inner != null)
                    {
                        var own = Expression.Convert(tf, typeof(object));
                        body.Add(Expression.IfThen(Expression.TypeIs(tf, pvType),
                            Expression.Invoke(Expression.Constant(inner), Expression.Constant(pv), own)));
                    }
                    continue;
                }
                problems.RemoveRange(before, problems.Count - before);
            }
            problems.Add(Name(f) + " holds a " + pvType.Name + " of its own");
        }
        if (body.Count == 2) return null;
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { p, t }, body), pArg, tArg).Compile();
    }

    private static Action<object, object, Dictionary<object, object>>? BuildDesigner(Type type)
    {
        var fields = ObjectCloner.FieldsOf(type);
        if (fields.Length == 0) return null;
        var sArg = Expression.Parameter(typeof(object), "template");
        var tArg = Expression.Parameter(typeof(object), "target");
        var mArg = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(type, "s");
        var t = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(sArg, type)), Expression.Assign(t, Expression.Convert(tArg, type)) };
        foreach (var f in fields)
        {
            var sf = Expression.Field(s, f);
            var tf = Expression.Field(t, f);
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) body.Add(Expression.Assign(tf, sf));
            else body.Add(Expression.Assign(tf, Expression.Convert(Expression.Call(OwnedMethod, sf, mArg), f.FieldType)));
        }
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(Expression.Block(new[] { s, t }, body), sArg, tArg, mArg).Compile();
    }

    // The copy's counterpart of a template's designer value: objects inside the template mapped,
    // the copy's own lists, arrays and records refilled from the template's, anything else shared.
    private static object? Owned(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
            case string:
            case Delegate:
                return value;
        }
        if (!map.TryGetValue(value, out var own)) return value;
        if (value is EngineObject || value is Transform) return own;
        var visited = _visited!;
        if (!visited.Add(own)) return own;
        var type = value.GetType();
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            FillerOf(type)(value, own, map);
        else Reset(value, own, map);
        return own;
    }

    private static Action<object, object, Dictionary<object, object>> FillerOf(Type type) => Fillers.GetOrAdd(type, static t =>
    {
        var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        var name = t.IsArray ? nameof(FillArray) : nameof(FillList);
        var m = typeof(ObjectReset).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
        return m.CreateDelegate<Action<object, object, Dictionary<object, object>>>();
    });

    private static void FillList<T>(object source, object target, Dictionary<object, object> map)
    {
        var s = (List<T>)source;
        var t = (List<T>)target;
        t.Clear();
        if (!RuntimeHelpers.IsReferenceOrContainsReferences<T>() || typeof(T) == typeof(string))
        {
            for (int i = 0; i < s.Count; i++) t.Add(s[i]);
            return;
        }
        for (int i = 0; i < s.Count; i++) t.Add(typeof(T).IsValueType ? s[i] : (T)Owned(s[i], map)!);
    }

    private static void FillArray<T>(object source, object target, Dictionary<object, object> map)
    {
        var s = (T[])source;
        var t = (T[])target;
        for (int i = 0; i < s.Length; i++) t[i] = typeof(T).IsValueType || typeof(T) == typeof(string) ? s[i] : (T)Owned(s[i], map)!;
    }

    // The constructed array's values again in the copy's array; a copy whose array was swapped for
    // one of another length gets a new one.
    private static Array ArrayAgain(Array pristine, Array? target)
    {
        if (target == null || target.Length != pristine.Length || target.GetType() != pristine.GetType()) return (Array)pristine.Clone();
        Array.Copy(pristine, target, pristine.Length);
        return target;
    }

    private static bool IsOurs(Type t) => t.IsClass && t.Namespace?.StartsWith("Gillbrawl", StringComparison.Ordinal) == true;

    private static bool IsCollection(Type t)
    {
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>) || d == typeof(Stack<>);
    }

    private static bool IsEmpty(object collection) => collection is System.Collections.ICollection c ? c.Count == 0 : false;

    private static bool AllNull(Array a)
    {
        foreach (var x in a)
            if (x != null) return false;
        return true;
    }

    // Values copied as they stand: numbers, flags, enums, structs of those, and read-only structs
    // (the engine's event values hold an array they never change).
    private static bool IsPlainValue(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string)) return true;
        if (!t.IsValueType) return false;
        if (t.IsDefined(typeof(IsReadOnlyAttribute), false)) return true;
        if (Nullable.GetUnderlyingType(t) is Type inner) return IsPlainValue(inner);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsPlainValue(f.FieldType)) return false;
        return true;
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;
}
