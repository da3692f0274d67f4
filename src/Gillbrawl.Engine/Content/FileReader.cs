/*
 * Builds objects from parsed JSON by recursion: ReadFields pairs a property with a field of the
 * target through its FieldMap, ReadValue builds the value its TypePlan calls for, and nested
 * records lead back into ReadFields. Reference strings go to ResolveReference, which asks the
 * library or the file's own objects and then converts what it gets to the type wanted. A JsonPath
 * grows with each step down, so a failure can say where it happened. An object's own check runs
 * after its properties are set, so a nested record is checked before the object that holds it. The
 * reader keeps no progress between calls; its three properties are fixed at construction.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// Reads the values of one content file onto objects: fields by name, typed by the field, with
/// references resolved through the library ("@...") or the file's own objects ("#..."). Every
/// fault becomes a <see cref="ContentException"/> naming this file and the JSON path.
/// </summary>
internal sealed class FileReader
{
    /// <summary>
    /// ReadCall tests a key against this list before its switch, so a new argument key needs an
    /// entry here and a case there. With the entry alone the key would be accepted and then
    /// ignored.
    /// </summary>
    private static readonly string[] ArgKeys = { "int", "float", "text", "flag", "ref", "dynamic" };
    /// <summary>
    /// Handed to ReadFields as the reserved keys of a derived record, so that "type", already used
    /// to pick the class, is not looked up as a field.
    /// </summary>
    private static readonly string[] TypeKey = { "type" };

    public FileReader(ContentLibrary library, string file, LocalObjects? locals)
    {
        Library = library;
        File = file;
        Locals = locals;
    }

    public ContentLibrary Library { get; }

    /// <summary>This file, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>The objects of a scene or template file; null for asset files (they have none).</summary>
    public LocalObjects? Locals { get; }

    /// <summary>
    /// Returns the exception rather than throwing it; callers write "throw Fail(...)", which lets
    /// the compiler see that the branch ends there.
    /// </summary>
    public ContentException Fail(JsonPath path, string problem) => new(File, path.ToString(), problem);

    public ContentException Expected(JsonPath path, string expected, JsonElement found) =>
        Fail(path, "expected " + expected + ", found " + Found(found));

    /// <summary>How a designer would describe a JSON value.</summary>
    public static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + Shorten(e.GetString()!) + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => e.GetArrayLength() switch { 0 => "an empty list", 1 => "a list of 1 value", var n => "a list of " + n + " values" },
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Limits quoted text in messages to 60 characters: 60 stay whole, while 61 become the first 57
    /// and three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 60 ? s : s.Substring(0, 57) + "...";

    // ---- fields ----------------------------------------------------------------------------

    /// <summary>
    /// Sets every property of <paramref name="obj"/> onto the field of the same name; keys in
    /// <paramref name="reserved"/> belong to the caller. Runs the target's own check afterwards.
    /// </summary>
    public void ReadFields(object target, FieldMap map, JsonElement obj, JsonPath path, string[]? reserved)
    {
        // EnumerateObject throws its own exception on anything but an object, without file or
        // path, so the kind is tested first.
        if (obj.ValueKind != JsonValueKind.Object) throw Expected(path, "an object with fields of " + map.Type.Name, obj);
        // Properties are applied in file order. A field the file does not mention keeps the value
        // its constructor gave it, and a name enumerated twice is set twice, so the later value
        // stays.
        foreach (var prop in obj.EnumerateObject())
        {
            // Must come before the field lookup, or a key that belongs to the caller would be
            // reported as an unknown field.
            if (reserved != null && Array.IndexOf(reserved, prop.Name) >= 0) continue;
            var fieldPath = path.Property(prop.Name);
            if (!map.ByName.TryGetValue(prop.Name, out var field)) throw UnknownField(map, prop.Name, fieldPath, reserved);
            // A file field would pass as ordinary text under its type plan; the separate route
            // demands the "@" form and an existing file.
            object? value = map.FileFields.Contains(field)
                ? ReadContentFile(prop.Value, fieldPath)
                : ReadValue(prop.Value, TypePlan.Of(field.FieldType), fieldPath);
            // Reflection refuses a value of the wrong type with an ArgumentException that knows
            // nothing of the file, so it is rethrown with the path of the property.
            try
            {
                field.SetValue(target, value);
            }
            catch (ArgumentException e)
            {
                throw Fail(fieldPath, "the value cannot go into " + map.Type.Name + "." + field.Name + ": " + e.Message);
            }
        }
        // Runs after the loop because a check may compare several fields, and they must all hold
        // their final values by then.
        if (target is IContentValidation v) Validate(v, target, path);
    }

    /// <summary>
    /// Folds all problems into one exception placed at the first one. At $.objects[0], the lines
    /// "Speed: too low" and "Name: empty" give an error at $.objects[0].Speed reading "too low;
    /// also $.objects[0].Name: empty".
    /// </summary>
    private void Validate(IContentValidation v, object target, JsonPath path)
    {
        var problems = new List<string>();
        bool passed;
        try
        {
            // A ContentException from the check passes through untouched, as it already carries a
            // file and path; other exceptions are wrapped with this object's path.
            passed = v.Check(problems);
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw Fail(path, "its check failed: " + e.Message);
        }
        // The list decides, not the returned flag: a check that returns true but added a line
        // still fails. The flag matters only when the list is empty, where false is an error too.
        if (problems.Count == 0)
        {
            if (passed) return;
            throw Fail(path, "its check failed without saying why");
        }
        // Only an asset with a content path can have this prefix. It has to be removed before the
        // line is parsed, since its own ": " would otherwise be taken for the end of the field
        // name.
        string? own = target is Asset a && a.ContentPath.Length > 0 ? a.ContentPath + ": " : null;
        var first = Locate(problems[0], own, path, out var firstPath);
        if (problems.Count == 1) throw Fail(firstPath, first);
        var sb = new StringBuilder(first);
        for (int i = 1; i < problems.Count; i++)
        {
            var what = Locate(problems[i], own, path, out var at);
            sb.Append("; also ").Append(at.ToString()).Append(": ").Append(what);
        }
        throw Fail(firstPath, sb.ToString());
    }

    /// <summary>Splits a check's "Field.Path[2]: what" line into the JSON path of that field and the words.</summary>
    private static string Locate(string line, string? ownPrefix, JsonPath path, out JsonPath at)
    {
        // The fallback for the early returns below: when the line does not start with a
        // well-formed field path, the error sits at the object itself and the words are kept
        // whole.
        at = path;
        if (ownPrefix != null && line.StartsWith(ownPrefix, StringComparison.Ordinal)) line = line.Substring(ownPrefix.Length);
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0) return line;
        var field = path;
        int i = 0;
        var f = line.AsSpan(0, colon);
        // Accepts names, dots and [n] only. "Layers[0].To: missing" under $ yields $.Layers[0].To
        // and "missing"; "two entries share: x" stops at the first space, so it is returned as
        // plain words.
        while (i < f.Length)
        {
            if (f[i] == '[')
            {
                int close = f.Slice(i).IndexOf(']');
                // The position of ']' is relative to i, so a value below 2 covers both a missing
                // bracket (-1) and an empty "[]" (1). NumberStyles.None also turns away signs and
                // spaces. For "[12]" it is 3, the two digits are parsed, and i moves on by 4.
                if (close < 2 || !int.TryParse(f.Slice(i + 1, close - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)) return line;
                field = field.Index(index);
                i += close + 1;
                continue;
            }
            if (f[i] == '.')
            {
                // A dot only separates parts, so a leading one means this is not a field path.
                if (i == 0) return line;
                i++;
            }
            int start = i;
            while (i < f.Length && (char.IsAsciiLetterOrDigit(f[i]) || f[i] == '_')) i++;
            // A name must be non-empty, must not begin with a digit, and must end at a dot, a
            // bracket or the end of the field text.
            if (i == start || char.IsAsciiDigit(f[start]) || (i < f.Length && f[i] != '.' && f[i] != '[')) return line;
            field = field.Property(f.Slice(start, i - start).ToString());
        }
        at = field;
        return line.Substring(colon + 2);
    }

    /// <summary>
    /// Looks for a name that differs only in case first, because that gives a more useful hint than
    /// the list of fields. The reserved keys are added to that list since they are valid at this
    /// place too.
    /// </summary>
    private ContentException UnknownField(FieldMap map, string name, JsonPath path, string[]? reserved)
    {
        var near = map.CaseInsensitiveMatch(name);
        if (near != null) return Fail(path, "unknown field '" + name + "' on " + map.Type.Name + ": did you mean '" + near + "'? (names are case-sensitive)");
        var also = reserved == null || reserved.Length == 0 ? "" : " (or the keys " + string.Join(", ", reserved) + ")";
        return Fail(path, "unknown field '" + name + "' on " + map.Type.Name + ": expected " + map.Describe() + also);
    }

    /// <summary>
    /// Checks the file at load time, so a missing one is reported here and not when the field is
    /// first used. The field receives the full path, while the normalised relative path serves for
    /// the message.
    /// </summary>
    private string ReadContentFile(JsonElement e, JsonPath path)
    {
        if (e.ValueKind != JsonValueKind.String || !e.GetString()!.StartsWith('@'))
            throw Expected(path, "a file inside the content folder, written \"@folder/file.ext\"", e);
        var rel = Library.NormalizePath(e.GetString()!.Substring(1), this, path);
        var full = Library.FullPath(rel);
        if (!System.IO.File.Exists(full)) throw Fail(path, "expected an existing file, but '" + rel + "' does not exist");
        return full;
    }

    // ---- values ----------------------------------------------------------------------------

    public object? ReadValue(JsonElement e, TypePlan plan, JsonPath path)
    {
        // A case returns when the JSON has the right shape and otherwise breaks out to the shared
        // "expected ..., found ..." error after the switch. A new kind therefore needs to handle
        // only the input it accepts.
        switch (plan.Kind)
        {
            case ValueKind.Bool:
                if (e.ValueKind == JsonValueKind.True) return true;
                if (e.ValueKind == JsonValueKind.False) return false;
                break;
            case ValueKind.Int32:
                // TryGetInt32 says no to fractions and to numbers out of range, so 2.5 and
                // 3000000000 are reported instead of being rounded or wrapped.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return i;
                break;
            case ValueKind.Int64:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l)) return l;
                break;
            case ValueKind.Single:
                // A number too large for a float, such as 1e40, can parse successfully as
                // infinity; the finite test turns that into an error.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                break;
            case ValueKind.Double:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d)) return d;
                break;
            case ValueKind.String:
                if (e.ValueKind == JsonValueKind.String) return e.GetString();
                break;
            case ValueKind.Enum:
                return ReadEnum(e, plan, path);
            case ValueKind.Vector2:
                if (TryNumbers(e, 2, 2, out var v2, out _)) return new Vector2(v2.X, v2.Y);
                break;
            case ValueKind.Vector3:
                // The third number is optional: [3, 4] gives (3, 4, 0).
                if (TryNumbers(e, 2, 3, out var v3, out _)) return new Vector3(v3.X, v3.Y, v3.Z);
                break;
            case ValueKind.Vector4:
                if (TryNumbers(e, 4, 4, out var v4, out _)) return v4;
                break;
            case ValueKind.Rect:
                if (TryNumbers(e, 4, 4, out var r, out _)) return new RectF(r.X, r.Y, r.Z, r.W);
                break;
            case ValueKind.Color:
                if (TryColor(e, out var c)) return c;
                break;
            case ValueKind.Nullable:
                // Null ends here; anything else is read by the plan of the underlying type, so an
                // error describes that type.
                return e.ValueKind == JsonValueKind.Null ? null : ReadValue(e, plan.Element, path);
            case ValueKind.List:
                if (e.ValueKind == JsonValueKind.Array)
                {
                    // Made from the field's own list type, with the array length as starting
                    // capacity, and filled through IList because the element type is known only at
                    // run time.
                    var list = (IList)Activator.CreateInstance(plan.Type, e.GetArrayLength())!;
                    int n = 0;
                    foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, plan.Element, path.Index(n++)));
                    return list;
                }
                break;
            case ValueKind.Array:
                if (e.ValueKind == JsonValueKind.Array)
                {
                    var array = Array.CreateInstance(plan.ElementType!, e.GetArrayLength());
                    int n = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        array.SetValue(ReadValue(item, plan.Element, path.Index(n)), n);
                        n++;
                    }
                    return array;
                }
                break;
            case ValueKind.Dictionary:
                if (e.ValueKind == JsonValueKind.Object)
                {
                    var dict = (IDictionary)Activator.CreateInstance(plan.Type)!;
                    // Sets through the indexer, so a repeated key keeps its last value; Add would
                    // throw an exception without a path.
                    foreach (var p in e.EnumerateObject()) dict[p.Name] = ReadValue(p.Value, plan.Element, path.Property(p.Name));
                    return dict;
                }
                break;
            case ValueKind.Record:
                if (e.ValueKind == JsonValueKind.Object)
                {
                    // Also finds a non-public parameterless constructor. No reserved keys are
                    // passed on, so every property of a plain record must match a field.
                    var record = Activator.CreateInstance(plan.Type, nonPublic: true)!;
                    ReadFields(record, plan.Fields, e, path, null);
                    return record;
                }
                break;
            case ValueKind.DerivedRecord:
                if (e.ValueKind == JsonValueKind.Object) return ReadDerivedRecord(e, plan.Type, path);
                break;
            case ValueKind.EventList:
                if (e.ValueKind == JsonValueKind.Array)
                {
                    var list = new EventList();
                    // The null says that this event has no value of its own, which makes ReadCall
                    // refuse a "dynamic" argument.
                    ReadCalls(e, list.Calls, null, path);
                    return list;
                }
                break;
            case ValueKind.EventListOf:
                if (e.ValueKind == JsonValueKind.Array)
                {
                    var list = Activator.CreateInstance(plan.Type)!;
                    // The list type is known only through the plan, so its Calls list is fetched
                    // by reflection and filled in place. This needs the constructor to have
                    // created that list already.
                    var calls = (List<EventCall>)plan.Fields.ByName[nameof(EventList.Calls)].GetValue(list)!;
                    ReadCalls(e, calls, plan.DynamicArg, path);
                    return list;
                }
                break;
            case ValueKind.Reference:
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind == JsonValueKind.String) return ResolveReference(e.GetString()!, plan.Type, path);
                break;
            case ValueKind.DeferredTemplate:
                if (e.ValueKind == JsonValueKind.Null) return null;
                // Only "@" references get through; a "#" reference breaks out to the shared error.
                // The library decides whether the template is loaded now or later.
                if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@')) return Library.Defer(e.GetString()!.Substring(1), this, path);
                break;
            default:
                throw Fail(path, "fields of type " + plan.Type.Name + " cannot be set from content");
        }
        throw Expected(path, plan.Expected, e);
    }

    /// <summary>An object whose "type" names the registered class, derived from <paramref name="declared"/>, to create.</summary>
    private object ReadDerivedRecord(JsonElement e, Type declared, JsonPath path)
    {
        // The names are gathered before anything is checked because each error below about "type"
        // lists them.
        var names = Library.Types.RecordClassNames(declared);
        var allowed = names.Count == 0
            ? "a class derived from " + declared.Name + ", but none is registered"
            : "a class derived from " + declared.Name + " (one of: " + string.Join(", ", names) + ")";
        if (!e.TryGetProperty("type", out var typeJson)) throw Fail(path, "a " + declared.Name + " entry needs a \"type\": " + allowed);
        var at = path.Property("type");
        if (typeJson.ValueKind != JsonValueKind.String) throw Expected(at, allowed, typeJson);
        var name = typeJson.GetString()!;
        if (!Library.Types.TryGetRecordClass(name, declared, out var type))
        {
            // Compares without regard to case only to suggest the right spelling; the entry is
            // still refused.
            foreach (var n in names)
                if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                    throw Fail(at, "expected " + allowed + ", found \"" + name + "\": did you mean \"" + n + "\"? (names are case-sensitive)");
            throw Fail(at, "expected " + allowed + ", found \"" + name + "\"");
        }
        object record;
        try
        {
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException x)
        {
            // Activator wraps whatever the constructor throws, so the inner message is the one
            // that tells what went wrong.
            throw Fail(at, "creating a " + type.Name + " failed: " + (x.InnerException ?? x).Message);
        }
        // Uses the map of the created class rather than the declared one, so fields added by the
        // derived class are found.
        ReadFields(record, FieldMap.Of(type), e, path, TypeKey);
        return record;
    }

    /// <summary>
    /// Takes one exact name or, for a flags enum, a list of names read by calling itself on each
    /// item and combining the bits. Names valued 1 and 4 give 5, and an empty list gives 0.
    /// </summary>
    private object ReadEnum(JsonElement e, TypePlan plan, JsonPath path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            // The exact lookup comes first because Enum.Parse alone would also accept numbers
            // written as text and comma-separated names.
            if (Array.IndexOf(plan.EnumNames, name) >= 0) return Enum.Parse(plan.Type, name);
            foreach (var n in plan.EnumNames)
                if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                    throw Fail(path, "expected " + plan.Expected + ", found \"" + name + "\": did you mean \"" + n + "\"? (names are case-sensitive)");
        }
        else if (plan.IsFlags && e.ValueKind == JsonValueKind.Array)
        {
            long bits = 0;
            int n = 0;
            foreach (var item in e.EnumerateArray())
            {
                var one = ReadEnum(item, plan, path.Index(n++));
                bits |= System.Convert.ToInt64(one, System.Globalization.CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(plan.Type, bits);
        }
        throw Expected(path, plan.Expected, e);
    }

    /// <summary>
    /// Reads between min and max finite numbers; max must not exceed 4, the size of the buffer. Use
    /// count only when the result is true, since a failure partway leaves it at the numbers read so
    /// far.
    /// </summary>
    private static bool TryNumbers(JsonElement e, int min, int max, out Vector4 v, out int count)
    {
        v = default;
        count = 0;
        if (e.ValueKind != JsonValueKind.Array) return false;
        int len = e.GetArrayLength();
        if (len < min || len > max) return false;
        Span<float> values = stackalloc float[4];
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f)) return false;
            values[count++] = f;
        }
        // Slots without a number are read as stackalloc left them. This counts on the compiler's
        // default zeroing, which gives a two-number Vector3 its Z of 0.
        v = new Vector4(values[0], values[1], values[2], values[3]);
        return true;
    }

    /// <summary>
    /// Text is parsed as hex, a list as 3 or 4 numbers. The count is needed to tell a missing alpha
    /// from a given 0: [1, 0.5, 0] gets alpha 1, [1, 0.5, 0, 0] gets alpha 0.
    /// </summary>
    private static bool TryColor(JsonElement e, out Color c)
    {
        c = default;
        if (e.ValueKind == JsonValueKind.String) return Color.TryParseHex(e.GetString()!, out c);
        if (!TryNumbers(e, 3, 4, out var v, out int n)) return false;
        c = new Color(v.X, v.Y, v.Z, n == 4 ? v.W : 1f);
        return true;
    }

    // ---- designer event lists --------------------------------------------------------------

    private void ReadCalls(JsonElement array, List<EventCall> into, Type? dynamicArg, JsonPath path)
    {
        int n = 0;
        foreach (var item in array.EnumerateArray()) into.Add(ReadCall(item, dynamicArg, path.Index(n++)));
    }

    /// <summary>
    /// Keys may come in any order, so the loop only collects them; what must be present, and
    /// whether the method fits, is settled after it.
    /// </summary>
    private EventCall ReadCall(JsonElement e, Type? dynamicArg, JsonPath path)
    {
        const string Shape = "an event entry { \"target\": \"#Path:Component\" or \"@asset\", \"method\": \"Name\" } with at most one of int, float, text, flag, ref, dynamic";
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, Shape, e);
        var call = new EventCall();
        string? argKey = null;
        bool hasTarget = false, hasMethod = false;
        foreach (var p in e.EnumerateObject())
        {
            var at = path.Property(p.Name);
            switch (p.Name)
            {
                case "target":
                    if (p.Value.ValueKind != JsonValueKind.String) throw Expected(at, "a reference \"#Path:Component\" or \"@asset\"", p.Value);
                    // The cast relies on Convert, which returns an instance of the requested type
                    // or throws.
                    call.Target = (EngineObject)ResolveReference(p.Value.GetString()!, typeof(EngineObject), at);
                    hasTarget = true;
                    continue;
                case "method":
                    if (p.Value.ValueKind != JsonValueKind.String) throw Expected(at, "the name of a bindable method", p.Value);
                    call.Method = p.Value.GetString()!;
                    hasMethod = true;
                    continue;
            }
            if (Array.IndexOf(ArgKeys, p.Name) < 0) throw Fail(at, "unknown key '" + p.Name + "' in an event entry: expected target, method, " + string.Join(", ", ArgKeys));
            // Any second argument key stops here, even the same one repeated, so the kind and its
            // value cannot come from different keys.
            if (argKey != null) throw Fail(at, "an event entry passes at most one argument, but it has both '" + argKey + "' and '" + p.Name + "'");
            argKey = p.Name;
            switch (p.Name)
            {
                case "int":
                    call.Arg = EventArgKind.Int;
                    // Reading through ReadValue gives the argument the same range checks and
                    // messages as a field. The plan must match the cast exactly, as a boxed int
                    // unboxes only to int.
                    call.IntArg = (int)ReadValue(p.Value, TypePlan.Of(typeof(int)), at)!;
                    break;
                case "float":
                    call.Arg = EventArgKind.Float;
                    call.FloatArg = (float)ReadValue(p.Value, TypePlan.Of(typeof(float)), at)!;
                    break;
                case "text":
                    call.Arg = EventArgKind.Text;
                    call.TextArg = (string)ReadValue(p.Value, TypePlan.Of(typeof(string)), at)!;
                    break;
                case "flag":
                    call.Arg = EventArgKind.Flag;
                    call.FlagArg = (bool)ReadValue(p.Value, TypePlan.Of(typeof(bool)), at)!;
                    break;
                case "ref":
                    call.Arg = EventArgKind.Reference;
                    // Unlike "target", this goes through ReadValue, so null is accepted as an
                    // argument.
                    call.ReferenceArg = (EngineObject?)ReadValue(p.Value, TypePlan.Of(typeof(EngineObject)), at);
                    break;
                case "dynamic":
                    if (p.Value.ValueKind != JsonValueKind.True) throw Expected(at, "true (pass the event's own value)", p.Value);
                    if (dynamicArg == null) throw Fail(at, "this event has no value of its own to pass; use int, float, text, flag or ref");
                    call.Arg = EventArgKind.Dynamic;
                    break;
            }
        }
        if (!hasTarget) throw Fail(path, "an event entry needs a \"target\"");
        if (!hasMethod) throw Fail(path, "an event entry needs a \"method\"");
        // Needs target, method and argument together, so it cannot run inside the loop. Its error
        // is placed at "method" whichever of them is the cause.
        var problem = call.Check(dynamicArg);
        if (problem != null) throw Fail(path.Property("method"), "expected a method marked [Bindable]: " + problem);
        return call;
    }

    // ---- references ------------------------------------------------------------------------

    /// <summary>"@path" (a content file) or "#Path/Of/Object[:Component]" / "#id" (this file), converted to <paramref name="target"/>.</summary>
    public object ResolveReference(string text, Type target, JsonPath path)
    {
        // The first character picks the source and is cut off before the lookup; the full text is
        // kept for messages. What is found may be of another type than the field, which Convert
        // then settles.
        object found;
        string shown = text;
        if (text.StartsWith('@'))
        {
            found = Library.Resolve(text.Substring(1), this, path);
        }
        else if (text.StartsWith('#'))
        {
            if (Locals == null)
                throw Fail(path, "'#' references point at objects of the same scene or template, and this file has none; use \"@path\" for content files");
            found = Locals.Resolve(text.Substring(1), this, path);
        }
        else
        {
            throw Fail(path, "expected " + TypePlan.Of(target).Expected + ", found the text \"" + Shorten(text)
                + "\": references start with '@' (a content file) or '#' (an object in this file)");
        }
        return Convert(found, target, shown, path);
    }

    /// <summary>
    /// A value that already fits is returned as it is. Otherwise an object or component may stand
    /// for a closely related one, so a Transform field can name the object that carries it.
    /// </summary>
    private object Convert(object value, Type target, string shown, JsonPath path)
    {
        if (target.IsInstanceOfType(value)) return value;
        switch (value)
        {
            case SceneObject o when target == typeof(Transform):
                return o.Transform;
            case Component c when target == typeof(Transform):
                return c.Transform;
            case Component c when target == typeof(SceneObject):
                return c.Object;
            // The first matching component in the object's order wins. To pick a different one,
            // the reference has to name the component after a colon.
            case SceneObject o when target.IsSubclassOf(typeof(Component)) || target.IsInterface:
                foreach (var comp in o.Components)
                    if (target.IsInstanceOfType(comp)) return comp;
                throw Fail(path, "expected " + TypePlan.Of(target).Expected + ", but '" + shown + "' has no " + target.Name + " component");
        }
        throw Fail(path, "expected " + TypePlan.Of(target).Expected + ", but '" + shown + "' is " + Describe(value));
    }

    private static string Describe(object value) => value switch
    {
        SceneObject => "an object (a template, for a SceneObject field)",
        Component c => "a " + c.GetType().Name + " component",
        Asset a => "a " + a.GetType().Name,
        _ => "a " + value.GetType().Name,
    };
}
