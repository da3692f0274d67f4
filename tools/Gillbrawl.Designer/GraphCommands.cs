/*
 * Creates, edits, checks and builds dialogue graphs, which are JSON files holding a list of nodes
 * linked by id. Run picks the handler by the first word. The editing commands read a file into a
 * JSON tree, change it and write it back whole; links point upstream, since a node names its
 * source in "In" and the output names its own in "input" and "CharacterLib". Validate and Build
 * instead load typed graphs through the content library and run them against an IDialogueScene,
 * which is Capture in memory or a SceneTriggerFile for a real scene. Both gather problems in a
 * list and return 1 if it is not empty.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Dialogue.Authoring;

namespace Gillbrawl.Designer;

/// <summary>The "dialogue" commands: graph files under content/dialogue/graphs/.</summary>
internal static class GraphCommands
{
    /// <summary>
    /// Relative to the content folder and written with a forward slash, since it also forms the
    /// asset path given to the library in Load.
    /// </summary>
    public const string Folder = "dialogue/graphs";

    /// <summary>
    /// Needs at least one argument, which DesignerTool.Run ensures before calling. The verb is
    /// removed so that handlers see their own arguments from index 0; a UsageException from any of
    /// them ends there as exit code 2.
    /// </summary>
    public static int Run(ToolContext c, List<string> a)
    {
        string verb = a[0];
        a.RemoveAt(0);
        return verb switch
        {
            "new" => New(c, a),
            "sentence" => Sentence(c, a),
            "step" => Step(c, a),
            "link" => Link(c, a, link: true),
            "unlink" => Link(c, a, link: false),
            "validate" => Validate(c, a),
            "build" => Build(c, a),
            "preview" => Preview.Run(c, a),
            _ => throw new UsageException("Unknown dialogue command '" + verb + "'."),
        };
    }

    public static string FilePath(ToolContext c, string graph) => Path.Combine(c.Content, Folder, graph + ".json");

    public static string Relative(string graph) => Folder + "/" + graph + ".json";

    /// <summary>
    /// A missing graph is treated as a usage error, so the editing commands stop before they change
    /// anything.
    /// </summary>
    private static JsonObject Read(ToolContext c, string graph)
    {
        var file = FilePath(c, graph);
        if (!File.Exists(file)) throw new UsageException("There is no graph " + Relative(graph) + " (make it with: dialogue new).");
        return (JsonObject)ContentJson.Parse(File.ReadAllText(file))!;
    }

    /// <summary>
    /// The text is produced afresh from the tree, so the whole file is replaced and not just the
    /// edited node. The folder is created first because the first graph may come before it exists.
    /// </summary>
    private static void Write(ToolContext c, string graph, JsonObject root)
    {
        var file = FilePath(c, graph);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, ContentJson.Format(root, "") + "\n");
    }

    private static JsonArray Nodes(JsonObject root) => root["Nodes"] as JsonArray ?? throw new UsageException("The graph has no \"Nodes\" list.");

    /// <summary>
    /// Returns the first node with that id and skips list entries that are not objects. Null means
    /// no such node, which NewId relies on to find a free id.
    /// </summary>
    private static JsonObject? NodeById(JsonObject root, string id)
    {
        foreach (var n in Nodes(root))
            if (n is JsonObject o && (string?)o["id"] == id) return o;
        return null;
    }

    private static JsonObject Output(JsonObject root)
    {
        foreach (var n in Nodes(root))
            if (n is JsonObject o && (string?)o["type"] == nameof(OutputDialogue)) return o;
        throw new UsageException("The graph has no OutputDialogue node.");
    }

    /// <summary>
    /// Takes the lowest free number, so with sentence1 and sentence3 present it gives sentence2.
    /// The number therefore says nothing about the place in the conversation.
    /// </summary>
    private static string NewId(JsonObject root, string prefix)
    {
        for (int n = 1; ; n++)
            if (NodeById(root, prefix + n) == null) return prefix + n;
    }

    /// <summary>
    /// The first DialogueSetup in the list decides, and a graph without one, or without a table
    /// name, gives the empty string.
    /// </summary>
    private static string Table(JsonObject root)
    {
        foreach (var n in Nodes(root))
            if (n is JsonObject o && (string?)o["type"] == nameof(DialogueSetup))
                return (string?)o["dialogue"]?["LocalizationTableName"] ?? "";
        return "";
    }

    // ---- making graphs ------------------------------------------------------------------------

    private static int New(ToolContext c, List<string> a)
    {
        string? scene = DesignerTool.Take(a, "--scene"), trigger = DesignerTool.Take(a, "--trigger"), table = DesignerTool.Take(a, "--table");
        if (a.Count != 1 || scene == null || trigger == null) throw new UsageException("dialogue new <graph> --scene \"<Scene>\" --trigger <Name> [--table <T>]");
        string graph = a[0];
        // An existing graph is left untouched, so running the command twice cannot wipe out edits.
        if (File.Exists(FilePath(c, graph)))
        {
            c.Err.WriteLine(Relative(graph) + ": already exists; nothing written.");
            return 1;
        }
        // The smallest connected graph: the output takes its conversation from "setup" and its
        // characters from "lib". Without --table the string table gets the graph's own name.
        var root = new JsonObject
        {
            ["kind"] = nameof(DialogueGraph),
            ["Scene"] = scene,
            ["Nodes"] = new JsonArray(
                new JsonObject { ["type"] = nameof(DialogueSetup), ["id"] = "setup", ["dialogue"] = new JsonObject { ["LocalizationTableName"] = table ?? graph } },
                new JsonObject { ["type"] = nameof(CharacterLib), ["id"] = "lib", ["CharacterLibs"] = new JsonArray() },
                new JsonObject { ["type"] = nameof(OutputDialogue), ["id"] = "output", ["input"] = "setup", ["CharacterLib"] = "lib", ["Name"] = trigger }),
        };
        Write(c, graph, root);
        c.Out.WriteLine(Relative(graph) + ": made (setup -> output \"" + trigger + "\" in scene \"" + scene + "\", table \"" + (table ?? graph) + "\").");
        return 0;
    }

    /// <summary>Inserts <paramref name="node"/> before the output and links it between the output and its old input.</summary>
    private static void Append(JsonObject root, JsonObject node)
    {
        // The old input must be read before it is overwritten. For setup -> output, appending
        // sentence1 sets its "In" to setup and the output's "input" to sentence1, giving setup ->
        // sentence1 -> output.
        var output = Output(root);
        node["In"] = (string?)output["input"] ?? "";
        output["input"] = (string)node["id"]!;
        var nodes = Nodes(root);
        nodes.Insert(nodes.IndexOf(output), node);
    }

    /// <summary>How many sentences the chain into the output holds.</summary>
    private static int SentenceCount(JsonObject root)
    {
        // Walks upstream from the output. It ends at an empty link, an unknown id, an id already
        // seen (so a cycle cannot loop forever) or the setup, whose own sentences are added last.
        int count = 0;
        var seen = new HashSet<string>();
        string? link = (string?)Output(root)["input"];
        while (!string.IsNullOrEmpty(link) && seen.Add(link))
        {
            var n = NodeById(root, link);
            if (n == null) break;
            string type = (string?)n["type"] ?? "";
            if (type == nameof(DialogueNodes)) count++;
            if (type == nameof(DialogueSetup)) { count += (n["dialogue"]?["sentences"] as JsonArray)?.Count ?? 0; break; }
            link = (string?)n["In"];
        }
        return count;
    }

    private static int Sentence(ToolContext c, List<string> a)
    {
        string? en = DesignerTool.Take(a, "--en");
        if (a.Count != 2 || en == null) throw new UsageException("dialogue sentence <graph> \"<id text>\" --en \"<English text>\"");
        var root = Read(c, a[0]);
        string id = NewId(root, "sentence");
        // The id text is stored in the node as well as in the "id" string file below.
        Append(root, new JsonObject { ["type"] = nameof(DialogueNodes), ["id"] = id, ["sentence"] = a[1] });
        Write(c, a[0], root);
        // Counted after Append, so the new sentence is the last one and its position from 0 is the
        // count minus 1. With two sentences in the setup and no others, the count is now 3 and the
        // key is that of position 2.
        string key = DialogueManager.SentenceKey(SentenceCount(root) - 1);
        string table = Table(root);
        var strings = new StringFiles(c.Content);
        strings.Set("id", table, key, a[1]);
        strings.Set("en-US", table, key, en);
        c.Out.WriteLine(Relative(a[0]) + ": sentence " + key + " added as '" + id + "'; its texts are under \"" + key + "\" in " + table + " (id, en-US).");
        return 0;
    }

    private static int Step(ToolContext c, List<string> a)
    {
        if (a.Count < 1) throw new UsageException("dialogue step <graph> --at <k> ...");
        // Read before the options are taken out, so the graph name has to be the first argument.
        string graph = a[0];
        string? at = DesignerTool.Take(a, "--at");
        // Only the format is checked here; whether the position fits the conversation is left to
        // CheckTexts.
        if (at == null || !int.TryParse(at, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) throw new UsageException("--at <k> (a sentence position from 0) is needed.");
        var options = new JsonArray();
        var calls = new JsonArray();
        var strings = new StringFiles(c.Content);
        var labels = new List<(string Id, string IdText, string En)>();
        // All arguments are parsed before anything is written, so a usage error in a later one
        // leaves the graph and the string files as they were.
        for (int i = 1; i < a.Count; i++)
        {
            if (a[i] == "--option")
            {
                if (i + 3 >= a.Count) throw new UsageException("--option <Identifier> \"<id>\" \"<en>\" [--once]");
                // --once counts only directly after the three values. With --option at 1 the
                // values sit at 2 to 4 and --once at 5; i then becomes 5 and the loop goes on at
                // 6.
                bool once = i + 4 < a.Count && a[i + 4] == "--once";
                // CanRemake is the opposite of --once: an option without the switch gets true.
                options.Add(new JsonObject { ["Indetifier"] = a[i + 1], ["Name"] = a[i + 2], ["CanRemake"] = !once });
                labels.Add((a[i + 1], a[i + 2], a[i + 3]));
                i += once ? 4 : 3;
            }
            else if (a[i] == "--call")
            {
                if (i + 2 >= a.Count) throw new UsageException("--call <asset> <method> [<arg>]");
                // Leading at signs are trimmed before one is added, so the asset may be typed with
                // or without it.
                var call = new JsonObject { ["target"] = "@" + a[i + 1].TrimStart('@'), ["method"] = a[i + 2] };
                i += 2;
                // The argument is optional, and a word starting with two dashes is taken as the
                // next option. A negative number such as -1 has one dash and passes as an
                // argument.
                if (i + 1 < a.Count && !a[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    string arg = a[++i];
                    // The first type that fits decides the field: 2 goes to "int", 2.5 to "float",
                    // true to "flag" and hello to "text". Integers must be tried first, because 2
                    // also parses as a float.
                    if (int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) call["int"] = n;
                    else if (float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) call["float"] = f;
                    else if (arg is "true" or "false") call["flag"] = arg == "true";
                    else call["text"] = arg;
                }
                calls.Add(call);
            }
            else if (a[i] != graph || i != 0) throw new UsageException("Unexpected '" + a[i] + "'.");
        }
        var root = Read(c, graph);
        string id = NewId(root, "step");
        // Becomes the node's outer "events" object, which can hold an inner "events" list of
        // options; CheckTexts reads them as b.events.events. Empty lists are left out.
        var step = new JsonObject { ["Index"] = index };
        if (calls.Count > 0) step["enven"] = calls;
        if (options.Count > 0) step["events"] = options;
        Append(root, new JsonObject { ["type"] = nameof(ButtonOptionDialogue), ["id"] = id, ["events"] = step });
        Write(c, graph, root);
        // The key is the identifier alone, in a table common to all graphs, so two graphs that use
        // the same identifier share its label.
        foreach (var (optionId, idText, en) in labels)
        {
            strings.Set("id", DialogueManager.ButtonTable, optionId, idText);
            strings.Set("en-US", DialogueManager.ButtonTable, optionId, en);
        }
        c.Out.WriteLine(Relative(graph) + ": step '" + id + "' at sentence " + index + " (" + options.Count + " options, " + calls.Count + " calls).");
        return 0;
    }

    private static int Link(ToolContext c, List<string> a, bool link)
    {
        if (a.Count != 3) throw new UsageException("dialogue link|unlink <graph> <from> <to>");
        var root = Read(c, a[0]);
        var from = NodeById(root, a[1]);
        var to = NodeById(root, a[2]);
        // When both ids are unknown the message names the first one.
        if (from == null || to == null)
        {
            c.Err.WriteLine(Relative(a[0]) + ": no node '" + (from == null ? a[1] : a[2]) + "'.");
            return 1;
        }
        string toType = (string?)to["type"] ?? "";
        // The source is looked at first: a CharacterLib goes to the port of that name. Otherwise
        // the target decides, "input" for the output node and "In" for the rest.
        string port = (string?)from["type"] == nameof(CharacterLib) ? "CharacterLib" : toType == nameof(OutputDialogue) ? "input" : "In";
        if (link)
        {
            // Setup and library nodes start a chain and take no input, and a library can feed just
            // the output node.
            if (toType is nameof(DialogueSetup) or nameof(CharacterLib) || (port == "CharacterLib" && toType != nameof(OutputDialogue)))
            {
                c.Err.WriteLine(Relative(a[0]) + ": '" + a[2] + "' (" + toType + ") has no input that takes the output of '" + a[1] + "'.");
                return 1;
            }
            // A port holds one id, so linking replaces whatever was connected there before.
            to[port] = a[1];
        }
        else
        {
            bool any = false;
            // Looks through all three ports and clears those that name the source, whatever the
            // node types. The key stays with an empty string, which SentenceCount reads as the end
            // of the chain.
            foreach (var p in new[] { "In", "input", "CharacterLib" })
                if (to[p] is JsonValue v && v.TryGetValue<string>(out var s) && s == a[1]) { to[p] = ""; any = true; }
            if (!any)
            {
                c.Err.WriteLine(Relative(a[0]) + ": '" + a[2] + "' is not linked to '" + a[1] + "'.");
                return 1;
            }
        }
        Write(c, a[0], root);
        c.Out.WriteLine(Relative(a[0]) + ": " + a[1] + (link ? " -> " : " -/- ") + a[2] + ".");
        return 0;
    }

    // ---- checking and building ----------------------------------------------------------------

    /// <summary>The graphs named, or every graph of the content.</summary>
    public static List<string> Graphs(ToolContext c, List<string> names)
    {
        // Names given by the user keep their order and are not checked here; Load reports those
        // without a file.
        if (names.Count > 0) return names;
        var dir = Path.Combine(c.Content, Folder);
        var all = new List<string>();
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*.json")) all.Add(Path.GetFileNameWithoutExtension(f));
        // Sorted so that the order of messages and of building does not depend on how the file
        // system lists the folder.
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    /// <summary>The graph as loaded, or null after printing why it cannot be.</summary>
    public static DialogueGraph? Load(ToolContext c, ContentLibrary library, string graph, List<string> problems)
    {
        if (!File.Exists(FilePath(c, graph)))
        {
            problems.Add(Relative(graph) + ": no such graph");
            return null;
        }
        try
        {
            return library.Load<DialogueGraph>(Folder + "/" + graph);
        }
        catch (ContentException e)
        {
            // A content error may span several lines, and each non-blank one becomes a problem of
            // its own, which the printed total counts.
            foreach (var line in e.Message.Split('\n')) if (line.Trim().Length > 0) problems.Add(line.Trim());
            return null;
        }
    }

    /// <summary>
    /// Keeps in memory what a graph run would write to a scene, so CheckTexts can inspect the
    /// finished conversations without opening a scene file.
    /// </summary>
    private sealed class Capture : IDialogueScene
    {
        public readonly List<(string Name, Dialogue Dialogue, CharacterInDialogueRuntime[] Library)> Written = new();

        public string? WriteTrigger(string name, Dialogue dialogue, CharacterInDialogueRuntime[] library)
        {
            Written.Add((name, dialogue, library));
            return null;
        }
    }

    /// <summary>Graph problems a loader cannot see: texts missing in a locale, faces outside the library.</summary>
    public static void CheckTexts(ToolContext c, string graph, DialogueGraph g, List<string> problems)
    {
        // The run comes first because the checks below use its results: the captured dialogues and
        // the output values of the nodes. If it fails, its problems are already in the list and
        // the text checks are skipped.
        var run = new Capture();
        if (!g.Run(run, problems)) return;
        var strings = new StringFiles(c.Content);
        string file = Relative(graph);
        // Finds the output node behind each written dialogue by comparing references, since equal
        // contents would not tell two outputs apart. The value is the length of that output's
        // character library.
        var libraryOf = new Dictionary<string, int>();
        foreach (var (_, d, lib) in run.Written)
            foreach (var n in g.Nodes)
                if (n is OutputDialogue o && ReferenceEquals(g.Node(o.input)?.OutputValue, d)) libraryOf[o.id] = lib.Length;
        // The smallest library counts, so an accepted face exists for every matched output: with
        // libraries of 3 and 5 entries, ChangeFace(3) is reported. No match gives 0, which rejects
        // any index.
        int faces = libraryOf.Count > 0 ? libraryOf.Values.Min() : 0;
        int sentences = run.Written.Count > 0 ? run.Written.Min(w => w.Dialogue.sentences.Length) : 0;
        for (int i = 0; i < g.Nodes.Count; i++)
        {
            var n = g.Nodes[i];
            string at = file + ": Nodes[" + i + "]";
            // A setup has each of its sentences checked, from position 0. A DialogueNodes node
            // checks the last sentence of its output, whose position is the length minus 1.
            if (n is DialogueSetup s)
            {
                var table = s.dialogue.LocalizationTableName ?? "";
                for (int k = 0; k < s.dialogue.sentences.Length; k++) Key(strings, table, DialogueManager.SentenceKey(k), at + ".dialogue.sentences[" + k + "]", problems);
            }
            else if (n is DialogueNodes dn && dn.output != null)
                Key(strings, dn.output.LocalizationTableName ?? "", DialogueManager.SentenceKey(dn.output.sentences.Length - 1), at + ".sentence", problems);
            else if (n is ButtonOptionDialogue b)
            {
                // The position just past the last sentence is allowed: a conversation of 3
                // sentences accepts 0 to 3 and reports 4.
                if (b.events.Index < 0 || b.events.Index > sentences)
                    problems.Add(at + ".events.Index: " + b.events.Index + " is outside 0.." + sentences + " (the conversation has " + sentences + " sentences)");
                var options = b.events.events ?? Array.Empty<ButtonKerem>();
                for (int o = 0; o < options.Length; o++)
                    Key(strings, DialogueManager.ButtonTable, options[o].Indetifier, at + ".events.events[" + o + "].Indetifier", problems);
                var calls = b.events.enven?.Calls ?? new List<EventCall>();
                for (int k = 0; k < calls.Count; k++)
                {
                    var call = calls[k];
                    // The range applies to ChangeFace on a DialogueEventOutScene target; calls to
                    // other targets or methods pass unchecked.
                    if (call.Target is DialogueEventOutScene && call.Method == nameof(DialogueEventOutScene.ChangeFace) && (call.IntArg < 0 || call.IntArg >= faces))
                        problems.Add(at + ".events.enven[" + k + "].int: ChangeFace(" + call.IntArg + ") is outside the output's library (" + faces + " entries)");
                }
            }
        }
    }

    /// <summary>
    /// A missing table gives one problem and ends the check, as no locale could be looked up.
    /// Otherwise each locale without a text adds its own.
    /// </summary>
    private static void Key(StringFiles strings, string table, string key, string at, List<string> problems)
    {
        if (string.IsNullOrEmpty(table))
        {
            problems.Add(at + ": the conversation has no string table");
            return;
        }
        foreach (var locale in StringFiles.Locales)
            if (strings.Lookup(locale, table, key) == null) problems.Add(at + ": no " + locale + " text under \"" + key + "\" in " + strings.RelativePath(locale, table));
    }

    private static int Validate(ToolContext c, List<string> a)
    {
        var library = c.Library();
        var problems = new List<string>();
        var graphs = Graphs(c, a);
        foreach (var graph in graphs)
        {
            // A graph that does not load has its reasons in the list already, and the loop goes on
            // so that one run shows the problems of all graphs.
            var g = Load(c, library, graph, problems);
            if (g != null) CheckTexts(c, graph, g, problems);
        }
        foreach (var p in problems) c.Out.WriteLine(p);
        c.Out.WriteLine(graphs.Count + " graphs, " + problems.Count + " problems.");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int Build(ToolContext c, List<string> a)
    {
        bool check = DesignerTool.Flag(a, "--check");
        var library = c.Library();
        var problems = new List<string>();
        // Keyed by scene file, so graphs that share a scene work on one SceneTriggerFile and their
        // triggers end up in a single write.
        var scenes = new Dictionary<string, SceneTriggerFile>(StringComparer.Ordinal);
        var graphs = Graphs(c, a);
        foreach (var graph in graphs)
        {
            var g = Load(c, library, graph, problems);
            if (g == null) continue;
            string sceneFile = ContentLibrary.SceneFile(g.Scene);
            if (!scenes.TryGetValue(sceneFile, out var target))
            {
                var full = Path.Combine(c.Content, sceneFile);
                if (!File.Exists(full))
                {
                    problems.Add(Relative(graph) + ": Scene: there is no scene \"" + g.Scene + "\" (" + sceneFile + ")");
                    continue;
                }
                scenes[sceneFile] = target = new SceneTriggerFile(sceneFile, File.ReadAllText(full));
            }
            // Set before each run because the same target serves several graphs.
            target.Graph = graph;
            // A list of its own lets each problem of this run get the graph's file name in front.
            var own = new List<string>();
            g.Run(target, own);
            foreach (var p in own) problems.Add(Relative(graph) + ": " + p);
        }
        // Writing starts after all graphs have run, so a problem in any of them keeps every scene
        // file unwritten.
        int written = 0;
        foreach (var (file, target) in scenes)
        {
            // With --check a trigger that differs is itself a problem, which makes the command
            // return 1 without touching a file.
            foreach (var name in target.Differing)
                if (check) problems.Add(file + ": the trigger '" + name + "' differs from its graph (run: dialogue build)");
            // The problem count is tested for each scene, so a scene that fails its check below
            // also stops those after it, while scenes written earlier stay written.
            if (check || !target.Changed || problems.Count > 0) continue;
            var full = Path.Combine(c.Content, file);
            File.WriteAllText(full, target.Text);
            // The written scene must still load; one that does not is put back as it was.
            var report = ContentCheck.Run(c.Library(), f => f == file);
            if (!report.Passed)
            {
                // Original is the text to go back to; the issues join the problem list, so the
                // command returns 1.
                File.WriteAllText(full, target.Original);
                foreach (var issue in report.Issues) problems.Add(issue.Message);
                problems.Add(file + ": fails the content check after the build; restored as it was");
                continue;
            }
            c.Out.WriteLine(file + ": written (" + string.Join(", ", target.Differing) + ").");
            written++;
        }
        foreach (var p in problems) c.Out.WriteLine(p);
        if (problems.Count > 0 && !check) c.Out.WriteLine("Nothing written.");
        c.Out.WriteLine(graphs.Count + " graphs, " + (check ? "checked" : written + " scene files written") + ", " + problems.Count + " problems.");
        return problems.Count == 0 ? 0 : 1;
    }
}
