using System.Reflection;

namespace Gillbrawl.Soak;

/// <summary>
/// Names what keeps an object alive: a breadth-first walk over the fields of the objects reachable
/// from a starting object and from every static field of the game's assemblies, giving the first
/// chain of field names that ends at the object. Slow, and only asked for when a battle's
/// objects were found alive after a full collection.
/// </summary>
public static class SoakRetention
{
    private const int MostObjects = 5_000_000;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static string? PathTo(object start, object target)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Value, string Path)>();
        queue.Enqueue((start, start.GetType().Name));
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.GetName().Name?.StartsWith("Gillbrawl", StringComparison.Ordinal) != true) continue;
            foreach (var t in asm.GetTypes())
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(Static))
                {
                    if (f.IsLiteral) continue;
                    object? v;
                    try { v = f.GetValue(null); }
                    catch (Exception) { continue; }
                    if (v != null) queue.Enqueue((v, t.Name + "." + f.Name));
                }
            }
        }
        for (int n = 0; queue.Count > 0 && n < MostObjects; n++)
        {
            var (o, path) = queue.Dequeue();
            if (!seen.Add(o)) continue;
            if (ReferenceEquals(o, target)) return path;
            var type = o.GetType();
            if (type.IsPrimitive || o is string || o is Type || o is MemberInfo) continue;
            if (o is Array array)
            {
                if (type.GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (var x in array)
                {
                    if (x != null && !seen.Contains(x)) queue.Enqueue((x, path + "[" + i + "]"));
                    i++;
                }
                continue;
            }
            for (var t = type; t != null; t = t.BaseType)
                foreach (var f in t.GetFields(Instance))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v;
                    try { v = f.GetValue(o); }
                    catch (Exception) { continue; }
                    if (v != null && !seen.Contains(v)) queue.Enqueue((v, path + "." + f.Name));
                }
        }
        return null;
    }
}
