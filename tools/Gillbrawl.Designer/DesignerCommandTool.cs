/*
 * Runs one designer command on a loaded asset or on a component of a headless scene, and reports
 * what it changed as content edits. Run parses the arguments, lets Refuse check the target, then
 * hands it to OnAsset or, when the target holds a colon, to OnSceneComponent. Both collect Places,
 * which tie a live object to its file and JSON path, and snapshot their fields before RunCommand;
 * Report then snapshots again and diffs the two. With --write, WriteBack splices each changed
 * value into the file's text, runs the content check and restores a file that fails. The first
 * snapshot has to come before the command, or there is nothing to compare.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Designer;

/// <summary>
/// "command": runs a designer command on an asset or on a component of a headless scene and
/// prints every changed field, per content file; "--write" puts the changes back into the files
/// in place and checks them, restoring a file that then fails.
/// </summary>
internal static partial class DesignerCommandTool
{
    /// <summary>Commands that read or write save files: they run only on a data folder named with --data.</summary>
    public static readonly string[] TouchSaves = { "Debug Add", "SaveThis", "Load", "Save" };

    [GeneratedRegex("\"@(templates/[^\"]+)\"")]
    private static partial Regex TemplateReference();

    /// <summary>One place a snapshot came from: a content file and the JSON path to the object there (null: cannot be written).</summary>
    private sealed record Place(string File, string Label, List<object>? JsonPath, object Target);

    public static int Run(ToolContext c, List<string> a)
    {
        // Flag and Take remove what they find, so the count check below sees just the positional
        // arguments. An unknown option stays in the list and fails that count.
        bool list = DesignerTool.Flag(a, "--list");
        bool write = DesignerTool.Flag(a, "--write");
        string? data = DesignerTool.Take(a, "--data");
        if (list ? a.Count != 1 : a.Count != 2) throw new UsageException("command --list <target> | command <target> \"<label>\" [--data <folder>] [--write]");
        string target = a[0];
        string? refusal = Refuse(c, target);
        if (refusal != null)
        {
            c.Err.WriteLine(refusal);
            return 1;
        }
        string label = list ? "" : a[1];
        // Without --data the command would run on an empty scratch folder, so these labels are
        // refused unless a folder is named. The comparison is exact, including case.
        if (!list && data == null && Array.IndexOf(TouchSaves, label) >= 0)
        {
            c.Err.WriteLine("\"" + label + "\" reads or writes save files: give --data <folder> (a folder of its own, never a player's saves).");
            return 1;
        }
        if (data != null) data = Path.GetFullPath(data);
        // This only composes a unique path; the folder exists once something writes there, which
        // is why the finally block tests for it. It stays null when --data is given, so a folder
        // named by the user is not deleted.
        string? scratch = data == null ? Path.Combine(Path.GetTempPath(), "gillbrawl-designer-" + Guid.NewGuid().ToString("N")) : null;
        try
        {
            // Exactly one of data and scratch is non-null here, so the folder passed on is never
            // null.
            return target.Contains(':')
                ? OnSceneComponent(c, target, label, list, write, data ?? scratch!)
                : OnAsset(c, target, label, list, write);
        }
        finally
        {
            if (scratch != null && Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Returns the reason for refusing, or null when the target may be used. Run calls it before
    /// any content is loaded.
    /// </summary>
    private static string? Refuse(ToolContext c, string target)
    {
        string file = target.Contains(':') ? ContentLibrary.SceneFile(target.Split(':')[0]) : target + ".json";
        // Path.Combine drops its first part when the second is rooted, so a rooted target would
        // leave the content folder.
        if (Path.IsPathRooted(target)) return "Refused: '" + target + "' is not a path inside content/.";
        // GetFullPath resolves ".." before the prefix test. The separator matters too: with
        // content at /g/content, the target ../content2/x becomes /g/content2/x.json, which starts
        // with /g/content but not with /g/content/.
        var full = Path.GetFullPath(Path.Combine(c.Content, file));
        if (!full.StartsWith(c.Content + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return "Refused: '" + target + "' is outside content/.";
        if (!File.Exists(full)) return "There is no " + file + " in content/.";
        return null;
    }

    private static int Labels(ToolContext c, object target)
    {
        var labels = DesignerCommands.LabelsOf(target.GetType());
        c.Out.WriteLine(target.GetType().Name + ": " + (labels.Count == 0 ? "no designer commands" : string.Join(", ", labels.Select(l => "\"" + l + "\""))));
        return 0;
    }

    /// <summary>
    /// An unknown label returns 1 before anything has run, and the callers then skip the report. A
    /// returned object is printed through a snapshot of its runtime type.
    /// </summary>
    private static int RunCommand(ToolContext c, object target, string label)
    {
        if (!DesignerCommands.Has(target, label))
        {
            var labels = DesignerCommands.LabelsOf(target.GetType());
            c.Err.WriteLine(target.GetType().Name + " has no designer command \"" + label + "\"; it has: " + (labels.Count == 0 ? "none" : string.Join(", ", labels.Select(l => "\"" + l + "\""))) + ".");
            return 1;
        }
        var result = DesignerCommands.Run(target, label);
        if (result != null) c.Out.WriteLine("\"" + label + "\" returned " + ContentJson.Compactly(ContentJson.Snapshot(result, result.GetType())));
        return 0;
    }

    // ---- assets -------------------------------------------------------------------------------

    private static int OnAsset(ToolContext c, string target, string label, bool list, bool write)
    {
        var library = c.Library();
        Asset asset;
        try { asset = library.LoadAsset(target); }
        catch (ContentException e)
        {
            c.Err.WriteLine(e.Message);
            return 1;
        }
        if (list) return Labels(c, asset);
        // The empty JSON path stands for the root of the asset's file, so the path of a change
        // alone locates the value there.
        var places = new List<Place> { new(target + ".json", target, new List<object>(), asset) };
        // A command on an asset may also alter templates it refers to, so the components of each
        // template named in the file's raw text become places as well. A reference without a file
        // is passed over.
        foreach (Match m in TemplateReference().Matches(File.ReadAllText(Path.Combine(c.Content, target + ".json"))))
        {
            string path = m.Groups[1].Value;
            if (!File.Exists(Path.Combine(c.Content, path + ".json"))) continue;
            // The snapshots read this very object, so a template change shows up only if the
            // command works on the same instance.
            var root = library.LoadTemplate(path);
            AddTree(places, path + ".json", root, new List<object> { "root" }, root.Name);
        }
        // Report pairs places and snapshots by index, so both lists must keep the same order and
        // length.
        var before = places.Select(p => (JsonNode?)ContentJson.SnapshotFields(p.Target)).ToList();
        int rc = RunCommand(c, asset, label);
        if (rc != 0) return rc;
        return Report(c, places, before, write);
    }

    /// <summary>
    /// Walks the object tree depth first, copying the path at each level so that siblings do not
    /// share a list. The second component of the child Body gets root, children, Body by name,
    /// components, 1.
    /// </summary>
    private static void AddTree(List<Place> places, string file, SceneObject o, List<object> jsonPath, string label)
    {
        // The index in this list is later used as the index in the file's "components" array, so
        // the two orders must agree.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            places.Add(new Place(file, label + ":" + components[i].GetType().Name, new List<object>(jsonPath) { "components", i }, components[i]));
        for (int k = 0; k < o.Transform.ChildCount; k++)
        {
            var child = o.Transform.GetChild(k).Object;
            AddTree(places, file, child, new List<object>(jsonPath) { "children", new ChildName(child.Name) }, label + "/" + child.Name);
        }
    }

    /// <summary>A step of a JSON path that picks the child object of that name.</summary>
    private sealed record ChildName(string Name);

    // ---- scene components ---------------------------------------------------------------------

    private static int OnSceneComponent(ToolContext c, string target, string label, bool list, bool write, string dataFolder)
    {
        // Three parts exactly, so neither the object path nor the component name can contain a
        // colon.
        var parts = target.Split(':');
        if (parts.Length != 3) throw new UsageException("A scene target is \"<Scene>:<Object path>:<Component>\".");
        var (scene, objectPath, componentType) = (parts[0], parts[1], parts[2]);
        var library = c.Library();
        using var host = new HeadlessHost(scenes: library, dataFolder: dataFolder, contentFolder: c.Content);
        library.ConfigureWorld(host.World);
        if (!host.World.LoadSceneNow(scene))
        {
            c.Err.WriteLine("The scene \"" + scene + "\" did not load.");
            return 1;
        }
        // These steps run before the first snapshot, so fields they change are not reported as the
        // command's work.
        host.Step(2);
        // The first name picks a root object and the rest goes to FindChild: Canvas/Shop/Buy
        // searches the root Canvas for Shop/Buy. The loop stops at the first root of that name.
        var names = objectPath.Split('/');
        SceneObject? holder = null;
        foreach (var r in host.World.ActiveScene.Roots)
            if (r.Name == names[0]) { holder = names.Length == 1 ? r : r.FindChild(string.Join('/', names, 1, names.Length - 1)); break; }
        var component = holder?.Components.FirstOrDefault(x => x.GetType().Name == componentType);
        if (component == null)
        {
            c.Err.WriteLine("\"" + scene + "\" has no " + componentType + " on '" + objectPath + "'.");
            return 1;
        }
        if (list) return Labels(c, component);
        bool saves = Array.IndexOf(TouchSaves, label) >= 0;
        if (write && saves)
        {
            c.Err.WriteLine("\"" + label + "\" changes save data, not content: run it without --write.");
            return 1;
        }
        // Builds the path into the scene file. Canvas/Shop with the component Button becomes
        // objects, Canvas by name, children, Shop by name, components, first item of type Button.
        var jsonPath = new List<object> { "objects", new ChildName(names[0]) };
        for (int i = 1; i < names.Length; i++) { jsonPath.Add("children"); jsonPath.Add(new ChildName(names[i])); }
        jsonPath.Add("components");
        jsonPath.Add(new ComponentOfType(componentType));
        // The chosen component is the single place, so fields the command changes on other objects
        // of the scene are not listed.
        var places = new List<Place> { new(ContentLibrary.SceneFile(scene), objectPath + ":" + componentType, jsonPath, component) };
        var before = places.Select(p => (JsonNode?)ContentJson.SnapshotFields(p.Target)).ToList();
        // Hashes taken before the command are the base for finding files that are new or have
        // other contents afterwards.
        var files = DataFiles(dataFolder);
        int rc = RunCommand(c, component, label);
        if (rc != 0) return rc;
        // One more step lets work that the command leaves to the next step happen before files and
        // fields are compared.
        host.Step();
        foreach (var (name, hash) in DataFiles(dataFolder))
            if (!files.TryGetValue(name, out var old) || old != hash)
                c.Out.WriteLine("save file written: " + name + (saves ? " (in " + dataFolder + ")" : ""));
        // dryNote is off because the hint to add --write would be wrong here: that combination is
        // refused above.
        if (saves)
        {
            // Its changes are save data: show them, never write them into the scene.
            Report(c, places, before, write: false, dryNote: false);
            return 0;
        }
        return Report(c, places, before, write);
    }

    /// <summary>A step of a JSON path that picks the first component of that type.</summary>
    private sealed record ComponentOfType(string Type);

    // ---- changes ------------------------------------------------------------------------------

    private sealed record Change(Place Place, List<object> Path, string Field, JsonNode? Old, JsonNode? New);

    /// <summary>
    /// Maps the name of each file directly in the folder to the SHA-256 of its bytes, so a rewrite
    /// with equal bytes does not count as a change. A folder that does not exist yet gives an empty
    /// map.
    /// </summary>
    private static Dictionary<string, string> DataFiles(string folder)
    {
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return hashes;
        foreach (var f in Directory.EnumerateFiles(folder))
            hashes[Path.GetFileName(f)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        return hashes;
    }

    private static int Report(ToolContext c, List<Place> places, List<JsonNode?> before, bool write, bool dryNote = true)
    {
        var changes = new List<Change>();
        for (int i = 0; i < places.Count; i++)
            Diff(places[i], new List<object>(), "", before[i], ContentJson.SnapshotFields(places[i].Target), changes);
        if (changes.Count == 0)
        {
            c.Out.WriteLine("No field changed.");
            return 0;
        }
        foreach (var group in changes.GroupBy(x => x.Place.File))
        {
            c.Out.WriteLine(group.Key + ":");
            foreach (var ch in group)
                c.Out.WriteLine("  " + ch.Place.Label + "." + ch.Field + ": " + ContentJson.Compactly(ch.Old) + " -> " + ContentJson.Compactly(ch.New));
        }
        if (!write)
        {
            if (dryNote) c.Out.WriteLine("Dry run: nothing written (add --write to write the changes back).");
            return 0;
        }
        return WriteBack(c, changes);
    }

    /// <summary>
    /// Descends while both sides are objects, or arrays of equal length, and records a change where
    /// they stop matching. Price 5 to 7 gives one change at Price; a key absent from the old object
    /// is compared as null.
    /// </summary>
    private static void Diff(Place place, List<object> path, string field, JsonNode? a, JsonNode? b, List<Change> into)
    {
        if (ContentJson.Same(a, b)) return;
        if (a is JsonObject oa && b is JsonObject ob)
        {
            foreach (var kv in ob)
                Diff(place, new List<object>(path) { kv.Key }, field.Length == 0 ? kv.Key : field + "." + kv.Key, oa[kv.Key], kv.Value, into);
            return;
        }
        // Arrays of different length fall through and are recorded whole, because a path by index
        // can replace an item in the file but not add or remove one.
        if (a is JsonArray aa && b is JsonArray ab && aa.Count == ab.Count)
        {
            for (int i = 0; i < aa.Count; i++) Diff(place, new List<object>(path) { i }, field + "[" + i + "]", aa[i], ab[i], into);
            return;
        }
        into.Add(new Change(place, path, field, a?.DeepClone(), b?.DeepClone()));
    }

    private static int WriteBack(ToolContext c, List<Change> changes)
    {
        // Holds each touched file's text from before its first change, which is what a failed
        // check puts back.
        var originals = new Dictionary<string, string>(StringComparer.Ordinal);
        int skipped = 0;
        foreach (var ch in changes)
        {
            if (ch.Place.JsonPath == null || IsSceneReference(ch.New))
            {
                c.Out.WriteLine("  not written: " + ch.Place.Label + "." + ch.Field + " (a scene reference or a nested template)");
                skipped++;
                continue;
            }
            var full = Path.Combine(c.Content, ch.Place.File);
            if (!originals.ContainsKey(ch.Place.File)) originals[ch.Place.File] = File.ReadAllText(full);
            // Read again for every change, because the previous splice may have shifted all later
            // offsets in the same file.
            var text = File.ReadAllText(full);
            var updated = Splice(text, ch.Place.JsonPath.Concat(ch.Path).ToList(), ch.New);
            if (updated == null)
            {
                c.Out.WriteLine("  not written: " + ch.Place.Label + "." + ch.Field + " (not found in " + ch.Place.File + ")");
                skipped++;
                continue;
            }
            File.WriteAllText(full, updated);
        }
        // A new library loads the files as they now stand on disk, and the filter limits the check
        // to the touched ones.
        var report = ContentCheck.Run(c.Library(), f => originals.ContainsKey(f));
        var failing = new HashSet<string>(report.Issues.Select(i => i.File), StringComparer.Ordinal);
        int rc = 0;
        foreach (var (file, text) in originals)
        {
            // Restoring goes file by file: one that passes keeps its changes even when another is
            // put back and the exit code becomes 1.
            if (failing.Contains(file))
            {
                File.WriteAllText(Path.Combine(c.Content, file), text);
                foreach (var issue in report.Issues.Where(i => i.File == file)) c.Err.WriteLine(issue.Message);
                c.Err.WriteLine(file + ": fails the content check after the write; restored as it was.");
                rc = 1;
            }
            else c.Out.WriteLine(file + ": written.");
        }
        return rc;
    }

    private static bool IsSceneReference(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) && (s.StartsWith('#') || s.StartsWith("(made at run time", StringComparison.Ordinal));

    /// <summary>The file's text with the value at <paramref name="path"/> replaced (a missing key inserted); null when the path leads nowhere.</summary>
    private static string? Splice(string text, List<object> path, JsonNode? value)
    {
        // Edits the raw text by offsets, so everything outside the replaced span stays as it was.
        // In {"Price": 5} the value spans 10 to 11, and writing 7 gives {"Price": 7}. A step that
        // does not suit the kind of node leaves next null and ends the walk.
        var node = Jsonc.Parse(text);
        for (int i = 0; i < path.Count; i++)
        {
            var step = path[i];
            JsoncValue? next = null;
            switch (step)
            {
                case string key when node.Kind == '{':
                    next = node[key];
                    if (next == null)
                    {
                        // A key the file leaves at its default: insert it with the rest of the path as a fresh value.
                        JsonNode? inner = value?.DeepClone();
                        // Wraps the value from the innermost key outwards. If A is missing on the
                        // path A, B, C and the value is 3, the entry becomes "A" holding {"B":
                        // {"C": 3}}.
                        for (int k = path.Count - 1; k > i; k--)
                        {
                            // Just object keys can be created; an index, name or type step below a
                            // missing key has no item to point at.
                            if (path[k] is not string name) return null;
                            inner = new JsonObject { [name] = inner };
                        }
                        string entry = "\"" + key + "\": " + ContentJson.Compactly(inner);
                        // An empty object takes the entry right after its brace. Otherwise it
                        // follows the last member's value with a comma in front, so {"a": 1}
                        // becomes {"a": 1, "b": 2}.
                        if (node.Members.Count == 0) return text.Substring(0, node.Start + 1) + " " + entry + " " + text.Substring(node.Start + 1);
                        var last = node.Members[^1].Value;
                        return text.Substring(0, last.End) + ", " + entry + text.Substring(last.End);
                    }
                    break;
                case int index when node.Kind == '[':
                    if (index >= node.Items.Count) return null;
                    next = node.Items[index];
                    break;
                case ChildName child when node.Kind == '[':
                    // The first item with that name wins, so among siblings of equal name the
                    // later ones cannot be reached.
                    next = node.Items.FirstOrDefault(o => o["name"]?.Text == child.Name);
                    break;
                case ComponentOfType type when node.Kind == '[':
                    next = node.Items.FirstOrDefault(o => o["type"]?.Text == type.Type);
                    break;
            }
            if (next == null) return null;
            node = next;
        }
        return text.Substring(0, node.Start) + ContentJson.Compactly(value) + text.Substring(node.End);
    }
}
