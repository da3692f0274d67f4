/*
 * Turns live engine values into JSON in two ways. Write gives the form content files use and
 * throws for references such a file cannot hold, while Snapshot is lenient and labels or drops
 * them, since its result is only compared. Both walk objects by reflection over the list that
 * Fields returns, so a change there alters saved files and comparisons alike. Parse, Format,
 * Compactly and Same handle the resulting nodes as text or compare them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Designer;

/// <summary>
/// Writes loaded values back in the content format: plain records as objects of the fields that
/// differ from a fresh record's, assets as "@path" references, event lists as their entries.
/// </summary>
internal static class ContentJson
{
    /// <summary>
    /// Lets hand-written files keep comments and trailing commas. Comments are skipped in reading,
    /// so they are not in the nodes and do not come back when a node is written.
    /// </summary>
    public static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, IndentSize = 2 };
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Gives null for the JSON text "null" and throws a JsonException on malformed text.
    /// </summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, documentOptions: ReadOptions);

    /// <summary>The node as text, its lines after the first indented by <paramref name="indent"/>.</summary>
    public static string Format(JsonNode? node, string indent)
    {
        if (node == null) return "null";
        // The writer uses the platform's line ends, so they are brought to '\n' first. Line breaks
        // inside strings are escaped in JSON, so the indent added next touches the layout alone.
        var text = node.ToJsonString(Indented).Replace("\r\n", "\n");
        return text.Replace("\n", "\n" + indent);
    }

    public static string Compactly(JsonNode? node) => node == null ? "null" : node.ToJsonString(Compact);

    /// <summary>
    /// Compares by content: the order of an object's properties does not matter, that of an array's
    /// items does, and two nulls are equal.
    /// </summary>
    public static bool Same(JsonNode? a, JsonNode? b) => JsonNode.DeepEquals(a, b);

    /// <summary>The value as content JSON; null for nothing.</summary>
    public static JsonNode? Write(object? value, Type declared)
    {
        // Calls itself for list items and, through Record and Calls, for fields and event targets,
        // so one reference that cannot be written makes the whole call throw.
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case int n: return JsonValue.Create(n);
            case long n: return JsonValue.Create(n);
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case Enum e: return JsonValue.Create(e.ToString());
            case Vector2 v: return new JsonArray(v.X, v.Y);
            case Vector3 v: return v.Z == 0f ? new JsonArray(v.X, v.Y) : new JsonArray(v.X, v.Y, v.Z);
            case Vector4 v: return new JsonArray(v.X, v.Y, v.Z, v.W);
            case Color c: return JsonValue.Create(Hex(c));
            case Asset a:
                if (string.IsNullOrEmpty(a.ContentPath)) throw new InvalidOperationException("the " + a.GetType().Name + " '" + a.Name + "' has no content file to point at");
                return JsonValue.Create("@" + a.ContentPath);
            case EngineObject o:
                throw new InvalidOperationException("'" + o.Name + "' is a scene object, which this file cannot point at");
            case EventList list: return Calls(list);
            case IList list:
                {
                    var array = new JsonArray();
                    var element = declared.IsArray ? declared.GetElementType()! : declared.IsGenericType ? declared.GetGenericArguments()[0] : typeof(object);
                    // A null item is added as JSON null, which keeps the items after it at their
                    // index.
                    foreach (var item in list) array.Add(Write(item, element));
                    return array;
                }
            default: return Record(value);
        }
    }

    /// <summary>
    /// Alpha is written only when the colour is not opaque: 255, 128, 0 gives "#FF8000", and with
    /// alpha 128 "#FF800080".
    /// </summary>
    private static string Hex(Color c) => c.A8 == 255
        ? "#" + c.R8.ToString("X2", CultureInfo.InvariantCulture) + c.G8.ToString("X2", CultureInfo.InvariantCulture) + c.B8.ToString("X2", CultureInfo.InvariantCulture)
        : "#" + c.R8.ToString("X2", CultureInfo.InvariantCulture) + c.G8.ToString("X2", CultureInfo.InvariantCulture) + c.B8.ToString("X2", CultureInfo.InvariantCulture) + c.A8.ToString("X2", CultureInfo.InvariantCulture);

    private static JsonArray Calls(EventList list)
    {
        var array = new JsonArray();
        foreach (var call in list.Calls)
        {
            var entry = new JsonObject { ["target"] = Write(call.Target, typeof(EngineObject)), ["method"] = call.Method };
            // Only the argument that Arg selects is written. A dynamic call carries just the mark,
            // and a kind not listed leaves target and method alone.
            switch (call.Arg)
            {
                case EventArgKind.Int: entry["int"] = call.IntArg; break;
                case EventArgKind.Float: entry["float"] = call.FloatArg; break;
                case EventArgKind.Text: entry["text"] = call.TextArg; break;
                case EventArgKind.Flag: entry["flag"] = call.FlagArg; break;
                case EventArgKind.Reference: entry["ref"] = Write(call.ReferenceArg, typeof(EngineObject)); break;
                case EventArgKind.Dynamic: entry["dynamic"] = true; break;
            }
            array.Add(entry);
        }
        return array;
    }

    /// <summary>A plain record: the public fields whose value differs from a fresh record's, in declaration order.</summary>
    private static JsonObject Record(object value)
    {
        var type = value.GetType();
        // Without a public parameterless constructor there is nothing to compare with, and all
        // fields that are not null are written. This includes structs that declare no such
        // constructor.
        object? fresh = type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type) : null;
        var o = new JsonObject();
        foreach (var f in Fields(type))
        {
            var node = Write(f.GetValue(value), f.FieldType);
            if (node == null) continue;
            // Compared as JSON, so a list equal in content to the fresh one counts as unchanged
            // though it is another object. A field that starts at 1 is left out at 1 and written
            // at 3.
            if (fresh != null && Same(node, Write(f.GetValue(fresh), f.FieldType))) continue;
            o[f.Name] = node;
        }
        return o;
    }

    /// <summary>
    /// Every field of <paramref name="value"/> as JSON, for comparing before and after a command:
    /// scene references become "#name" texts, values content cannot hold are left out.
    /// </summary>
    public static JsonNode? Snapshot(object? value, Type declared, int depth = 0)
    {
        // Ends the walk through objects that lead back to themselves. Each field, list item or
        // dictionary value adds one to the depth.
        if (depth > 12) return null;
        switch (value)
        {
            case null: return null;
            // Where Write would throw for an asset without a path, this gives a label with its
            // name, so the comparison can go on.
            case Asset a: return JsonValue.Create(string.IsNullOrEmpty(a.ContentPath) ? "(made at run time: " + a.Name + ")" : "@" + a.ContentPath);
            case EngineObject o: return JsonValue.Create("#" + o.Name);
            case EventList list: return JsonValue.Create(list.Calls.Count + " calls");
            case Delegate: return null;
            case string or bool or int or long or float or double or Enum or Vector2 or Vector3 or Vector4 or Color: return Write(value, declared);
            case IDictionary dict:
                {
                    var o = new JsonObject();
                    foreach (DictionaryEntry e in dict) o[Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? ""] = Snapshot(e.Value, typeof(object), depth + 1);
                    return o;
                }
            case IList list:
                {
                    var array = new JsonArray();
                    foreach (var item in list) array.Add(Snapshot(item, typeof(object), depth + 1));
                    return array;
                }
        }
        var type = value.GetType();
        // Number types not listed above, such as byte and short, end up as text.
        if (type.IsPrimitive || type.IsPointer) return JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture));
        // Structs from outside the game's namespaces, such as TimeSpan, are left out instead of
        // being walked field by field.
        if (type.IsValueType && type.Namespace?.StartsWith("Gillbrawl", StringComparison.Ordinal) != true) return null;
        return SnapshotFields(value, depth);
    }

    /// <summary>The fields of an asset, component or record (the object itself, not a reference to it).</summary>
    public static JsonObject SnapshotFields(object value, int depth = 0)
    {
        // Reads the fields even when value is an engine object, which Snapshot would shorten to
        // its name or path. Call it for the object under comparison itself.
        var type = value.GetType();
        var obj = new JsonObject();
        foreach (var f in Fields(type))
        {
            JsonNode? node;
            // A field whose snapshot throws this exception is left out, and the others are still
            // compared.
            try { node = Snapshot(f.GetValue(value), f.FieldType, depth + 1); }
            catch (InvalidOperationException) { continue; }
            if (node != null) obj[f.Name] = node;
        }
        return obj;
    }

    /// <summary>The fields content sets, base class first, in declaration order.</summary>
    public static List<FieldInfo> Fields(Type type)
    {
        var chain = new List<Type>();
        // Climbs from the type to its bases and stops before the engine's own base classes, so
        // their fields are never listed. The list is then reversed to put the base first.
        for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Asset); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        // DeclaredOnly gives each class just its own fields; without it inherited ones would be
        // listed again for each derived class. Readonly fields are passed over.
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) fields.Add(f);
        return fields;
    }
}
