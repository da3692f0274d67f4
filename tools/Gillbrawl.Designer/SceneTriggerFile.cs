/*
 * Edits a scene's text in memory so that a named object's DialogueTrigger carries a built dialogue
 * and character library. WriteTrigger parses the current Text, finds the object by name, and
 * either adds a new one, leaves an equal one alone or splices in the new values. Each splice
 * shifts the offsets behind it, so the trigger is looked up afresh between edits. Nothing here
 * touches the disk: the caller reads Changed and Text.
 */
using System.Text.Json.Nodes;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Dialogue.Authoring;

namespace Gillbrawl.Designer;

/// <summary>
/// A scene file as a graph's output target: the trigger of the object named like the output is
/// rewritten in place (only its "dialogue" and "CharacterLib", with a comment naming the graph);
/// an object of that name is added as a new root when there is none. Every other byte stays.
/// </summary>
internal sealed class SceneTriggerFile : IDialogueScene
{
    /// <summary>
    /// Also serves as the search text that tells whether a trigger already has its comment.
    /// </summary>
    public const string Marker = "Built from dialogue/graphs/";

    public SceneTriggerFile(string relativePath, string text)
    {
        RelativePath = relativePath;
        Original = text;
        Text = text;
    }

    public string RelativePath { get; }
    public string Original { get; }
    public string Text { get; private set; }

    /// <summary>The graph whose outputs are written now (named in the comment).</summary>
    public string Graph { get; set; } = "";

    /// <summary>The triggers whose written values differ from the graph's (before any write).</summary>
    public List<string> Differing { get; } = new();

    /// <summary>
    /// Compares with the text as loaded, so it covers all writes made so far.
    /// </summary>
    public bool Changed => Text != Original;

    /// <summary>
    /// Returns null when the text is written or already equal, otherwise a message for the user.
    /// Each message is returned before Text is altered.
    /// </summary>
    public string? WriteTrigger(string name, Dialogue dialogue, CharacterInDialogueRuntime[] library)
    {
        JsonNode? d, lib;
        try
        {
            d = ContentJson.Write(dialogue, typeof(Dialogue));
            lib = ContentJson.Write(library, typeof(CharacterInDialogueRuntime[]));
        }
        catch (InvalidOperationException e)
        {
            return "cannot be written into " + RelativePath + ": " + e.Message;
        }
        var root = Jsonc.Parse(Text);
        var objects = root["objects"];
        if (objects == null || objects.Kind != '[') return RelativePath + " has no \"objects\" list";
        var found = new List<(JsoncValue Obj, string Path)>();
        foreach (var o in objects.Items) Collect(o, name, "", found);
        // With two objects of one name there is no telling which is meant, so the paths are listed
        // and neither is touched.
        if (found.Count > 1)
            return "'" + name + "' is the name of " + found.Count + " objects in " + RelativePath + " (" + string.Join(", ", found.Select(f => f.Path)) + "); nothing written";
        string comment = "// " + Marker + Graph + " by the designer tool (dialogue build): edit the graph, not this.";
        if (found.Count == 0)
        {
            Differing.Add(name);
            var last = objects.Items.Count > 0 ? objects.Items[^1] : null;
            // A new root copies the last root's indentation; an empty list gets four spaces.
            string indent = last != null ? Jsonc.IndentAt(Text, last.Start) : "    ";
            string inner = indent + "  ";
            // The newline after the comment is required, or the // would swallow the "name"
            // member.
            string entry = "{\n" + inner + comment + "\n" + inner + "\"name\": " + ContentJson.Compactly(JsonValue.Create(name)) + ",\n"
                + inner + "\"components\": [ { \"type\": \"DialogueTrigger\", \"dialogue\": " + ContentJson.Format(d, inner) + ", \"CharacterLib\": " + ContentJson.Format(lib, inner) + " } ]\n" + indent + "}";
            // The entry goes right behind the last object. If a trailing comma followed it, that
            // comma now follows the new entry, which the parser accepts.
            Text = last != null
                ? Text.Substring(0, last.End) + ",\n" + indent + entry + Text.Substring(last.End)
                : Text.Substring(0, objects.Start + 1) + "\n" + indent + entry + Text.Substring(objects.Start + 1);
            return null;
        }
        var (holder, path) = found[0];
        var trigger = TriggerOf(holder);
        if (trigger == null) return "the object '" + path + "' in " + RelativePath + " has no DialogueTrigger; nothing written";
        // Values are compared before any edit, so a rebuild with equal content leaves the file as
        // it is.
        bool same = Same(trigger["dialogue"], d) && Same(trigger["CharacterLib"], lib);
        if (same) return null;
        Differing.Add(name);
        Replace(trigger, "CharacterLib", lib);
        // The first replacement may have moved "dialogue", so the old spans can't be used any
        // more.
        trigger = TriggerOf(Find(name));
        Replace(trigger!, "dialogue", d);
        trigger = TriggerOf(Find(name))!;
        // Any marker inside the component counts, whichever graph it names, so a rebuild does not
        // stack up comments.
        if (!Text.Substring(trigger.Start, trigger.End - trigger.Start).Contains(Marker, StringComparison.Ordinal))
        {
            int at = trigger.KeyStartOf("dialogue");
            string indent = Jsonc.IndentAt(Text, at);
            int lineStart = Text.LastIndexOf('\n', at - 1) + 1;
            // If only blanks precede the key, the comment gets a line above it. Otherwise the line
            // is broken before the key, as in { "type": ..., "dialogue": ... }, so that the //
            // does not cut off the key.
            bool ownLine = Text.Substring(lineStart, at - lineStart).Trim().Length == 0;
            Text = ownLine
                ? Text.Substring(0, lineStart) + indent + comment + "\n" + Text.Substring(lineStart)
                : Text.Substring(0, at) + "\n" + indent + comment + "\n" + indent + Text.Substring(at);
        }
        return null;
    }

    /// <summary>
    /// Compares parsed values, not text, so layout alone is no difference. A missing key equals
    /// only a null value.
    /// </summary>
    private bool Same(JsoncValue? written, JsonNode? built)
    {
        if (written == null) return built == null;
        return ContentJson.Same(ContentJson.Parse(Text.Substring(written.Start, written.End - written.Start)), built);
    }

    /// <summary>
    /// Expects that the name exists exactly once, which WriteTrigger has checked before calling.
    /// </summary>
    private JsoncValue Find(string name)
    {
        var found = new List<(JsoncValue, string)>();
        foreach (var o in Jsonc.Parse(Text)["objects"]!.Items) Collect(o, name, "", found);
        return found[0].Item1;
    }

    private void Replace(JsoncValue component, string key, JsonNode? value)
    {
        var old = component[key];
        if (old != null)
        {
            string indent = Jsonc.IndentAt(Text, component.KeyStartOf(key));
            Text = Text.Substring(0, old.Start) + ContentJson.Format(value, indent) + Text.Substring(old.End);
            return;
        }
        // A missing key is added behind the last member. There is one, since TriggerOf matched the
        // component by its "type".
        var last = component.Members[^1].Value;
        string ind = Jsonc.IndentAt(Text, component.Members[^1].KeyStart);
        Text = Text.Substring(0, last.End) + ",\n" + ind + "\"" + key + "\": " + ContentJson.Format(value, ind) + Text.Substring(last.End);
    }

    /// <summary>
    /// Takes the first component of that type; null means that there is none or no component list.
    /// </summary>
    private static JsoncValue? TriggerOf(JsoncValue holder)
    {
        var components = holder["components"];
        if (components == null) return null;
        foreach (var c in components.Items)
            if (c["type"]?.Text == nameof(DialogueTrigger)) return c;
        return null;
    }

    /// <summary>
    /// Walks the object and its "children" depth-first, adding each exact name match with its path,
    /// such as "Root/Child".
    /// </summary>
    private static void Collect(JsoncValue o, string name, string parent, List<(JsoncValue, string)> into)
    {
        if (o.Kind != '{') return;
        string own = o["name"]?.Text ?? "";
        string path = parent.Length == 0 ? own : parent + "/" + own;
        if (own == name) into.Add((o, path));
        var children = o["children"];
        if (children != null)
            foreach (var c in children.Items) Collect(c, name, path, into);
    }
}
