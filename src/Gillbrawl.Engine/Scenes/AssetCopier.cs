using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Gives an asset's member-wise copy new lists and arrays with the same elements, compiled once
/// per class: status effects copy their asset on every hit that adds one, and a copy by
/// reflection boxes every number and looks its list's constructor up each time. A field whose
/// declared type does not say it holds a list or an array (an object, an interface) is looked at
/// by reflection as before.
/// </summary>
internal static class AssetCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Asset, Asset>> Copiers = new();
    private static readonly MethodInfo ListMethod = typeof(AssetCopier).GetMethod(nameof(NewList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ArrayMethod = typeof(AssetCopier).GetMethod(nameof(NewArray), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo LooseMethod = typeof(AssetCopier).GetMethod(nameof(Loose), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static Action<Asset, Asset> Of(Type type) => Copiers.GetOrAdd(type, static t => Build(t));

    private static Action<Asset, Asset> Build(Type type)
    {
        var sArg = Expression.Parameter(typeof(Asset), "source");
        var cArg = Expression.Parameter(typeof(Asset), "copy");
        var s = Expression.Variable(type, "s");
        var c = Expression.Variable(type, "c");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(sArg, type)), Expression.Assign(c, Expression.Convert(cArg, type)) };
        foreach (var f in ObjectCloner.FieldsOf(type))
        {
            var ft = f.FieldType;
            // A value is never a list or an array.
            if (ft.IsValueType) continue;
            var from = Expression.Field(s, f);
            if (ft.IsArray)
                body.Add(Expression.Assign(Expression.Field(c, f), Expression.Convert(Expression.Call(ArrayMethod, from), ft)));
            else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                body.Add(Expression.Assign(Expression.Field(c, f), Expression.Call(ListMethod.MakeGenericMethod(ft.GetGenericArguments()[0]), from)));
            else if (!ft.IsSealed)
                body.Add(Expression.Call(LooseMethod, Expression.Constant(f), sArg, cArg));
        }
        if (body.Count == 2) return static (_, _) => { };
        return Expression.Lambda<Action<Asset, Asset>>(Expression.Block(new[] { s, c }, body), sArg, cArg).Compile();
    }

    // Only a list of exactly that class is copied (a derived one is shared, as any other reference).
    private static List<T>? NewList<T>(List<T>? v)
    {
        if (v == null || v.GetType() != typeof(List<T>)) return v;
        var copy = new List<T>(v.Count);
        copy.AddRange(v);
        return copy;
    }

    private static Array? NewArray(Array? a) => (Array?)a?.Clone();

    // A field typed loosely (object, an interface, a base class) may still hold a list or an array.
    private static void Loose(FieldInfo f, Asset source, Asset copy)
    {
        var v = f.GetValue(source);
        if (v is not System.Collections.IList list) return;
        if (v is Array a)
        {
            f.SetValue(copy, a.Clone());
            return;
        }
        if (!v.GetType().IsGenericType || v.GetType().GetGenericTypeDefinition() != typeof(List<>)) return;
        var nl = (System.Collections.IList)Activator.CreateInstance(v.GetType(), list.Count)!;
        foreach (var item in list) nl.Add(item);
        f.SetValue(copy, nl);
    }
}
