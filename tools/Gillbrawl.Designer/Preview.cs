/*
 * Plays one conversation without a window and prints it as text, or hands it to Shot for a
 * picture. Run copies the content into a fresh temp folder, builds a graph there if one was given,
 * and removes the folder at the end whatever happened. Open then brings up a host with the scene,
 * locale and trigger ready, and Play drives the box sentence by sentence, asking Choose for
 * options and Print for the output. Exit code 1 means that the preview could not start or that a
 * choice was missing.
 */
using System.Globalization;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Dialogue.Authoring;

namespace Gillbrawl.Designer;

/// <summary>
/// "dialogue preview": plays a conversation in the real box of its scene, headless, on a copy of
/// the content (a graph is built into the copy first) and an empty data folder, printing each
/// sentence as it shows with its speaker, portraits, steps, options and rewards.
/// </summary>
internal static class Preview
{
    /// <summary>
    /// Bounds a conversation that loops back on itself: Play counts each sentence it prints and
    /// stops at this number.
    /// </summary>
    private const int MaxSentences = 400;

    public static int Run(ToolContext c, List<string> a)
    {
        string locale = DesignerTool.Take(a, "--locale") ?? StringTables.DefaultBaseLocale;
        string? choose = DesignerTool.Take(a, "--choose");
        string? png = DesignerTool.Take(a, "--png");
        string? pngAt = DesignerTool.Take(a, "--at");
        // After the options are taken out, exactly one argument must remain: the graph or the
        // scene and trigger.
        if (a.Count != 1) throw new UsageException("dialogue preview <graph> | \"<Scene>:<trigger>\" [--locale en-US] [--choose 2,1] [--png <out.png> --at <k>]");
        // Picks are 1-based and used in order over all option lists of the play: "2,1" takes the
        // second option first, then the first option of the next list. A part that is not a number
        // throws.
        var choices = new Queue<int>();
        if (choose != null)
            foreach (var part in choose.Split(',', StringSplitOptions.RemoveEmptyEntries))
                choices.Enqueue(int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture));

        // The random name gives each run its own folder, so parallel previews don't share files.
        string copy = Path.Combine(Path.GetTempPath(), "gillbrawl-preview-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(copy, "content");
        string data = Path.Combine(copy, "data");
        try
        {
            CopyFolder(c.Content, content);
            Directory.CreateDirectory(data);
            // Only the content path differs. Commands given this context work on the copy, while
            // output still goes to the same writer.
            var inCopy = c with { Content = content };
            string scene, trigger;
            // Any colon makes the argument a scene and trigger. The split stops at two parts, so
            // "Town:a:b" means trigger "a:b" in scene "Town".
            if (a[0].Contains(':'))
            {
                var parts = a[0].Split(':', 2);
                (scene, trigger) = (parts[0], parts[1]);
            }
            else
            {
                var problems = new List<string>();
                var graph = GraphCommands.Load(inCopy, inCopy.Library(), a[0], problems);
                // Only the graph's first output is played, even if it has more.
                var output = graph?.Nodes.OfType<OutputDialogue>().FirstOrDefault();
                if (graph == null || output == null)
                {
                    foreach (var p in problems) c.Out.WriteLine(p);
                    c.Out.WriteLine(GraphCommands.Relative(a[0]) + ": no output to preview.");
                    return 1;
                }
                (scene, trigger) = (graph.Scene, output.Name);
                // Build into the copy, so the preview shows the graph as it is now.
                var quiet = inCopy with { Out = TextWriter.Null };
                // The build's own messages are muted through the null writer, so a failure is
                // reported here in one line.
                if (GraphCommandsBuild(quiet, a[0]) != 0)
                {
                    c.Out.WriteLine(GraphCommands.Relative(a[0]) + ": does not build (run dialogue validate).");
                    return 1;
                }
            }
            if (png != null)
                return Shot.Take(c, content, data, scene, trigger, locale, int.Parse(pngAt ?? "0", NumberStyles.Integer, CultureInfo.InvariantCulture), Path.GetFullPath(png));
            return Play(c, inCopy, data, scene, trigger, locale, choices);
        }
        finally
        {
            // A failed delete is ignored so that it can't replace the preview's result or hide an
            // earlier exception; the copy may then stay in the temp folder.
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int GraphCommandsBuild(ToolContext c, string graph) => GraphCommands.Run(c, new List<string> { "build", graph });

    private static void CopyFolder(string from, string to)
    {
        // Folders are made before files because File.Copy does not create them. The target root
        // gets its own call since a source without subfolders never enters this loop.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>A host on the copy with the scene loaded, the locale chosen and the trigger's conversation open.</summary>
    internal static (HeadlessHost Host, DialogueManager Box, DialogueTrigger Trigger)? Open(ToolContext c, string data, string scene, string trigger, string locale)
    {
        // On success the host belongs to the caller, who must dispose it. Each failure path prints
        // its reason, disposes the host and returns null.
        var library = c.Library();
        var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: c.Content);
        library.ConfigureWorld(host.World);
        if (!host.World.LoadSceneNow(scene))
        {
            c.Out.WriteLine("The scene \"" + scene + "\" did not load.");
            host.Dispose();
            return null;
        }
        host.Step(2);
        var strings = host.World.GetSystem<StringTables>();
        // A missing string table and an unknown locale both end up as -1 or null and share one
        // message.
        int index = strings?.IndexOfLocale(locale) ?? -1;
        if (strings == null || index < 0)
        {
            c.Out.WriteLine("There is no locale \"" + locale + "\".");
            host.Dispose();
            return null;
        }
        strings.SelectLocale(index);
        // Inactive objects count too, and the first trigger whose object has the name is taken.
        DialogueTrigger? found = null;
        foreach (var t in host.World.Scan<DialogueTrigger>(includeInactive: true))
            if (t.Object.Name == trigger) { found = t; break; }
        var box = host.World.FindFirst<DialogueManager>(includeInactive: true);
        if (found == null || box == null)
        {
            c.Out.WriteLine(found == null ? "\"" + scene + "\" has no trigger named '" + trigger + "'." : "\"" + scene + "\" has no dialogue box.");
            host.Dispose();
            return null;
        }
        host.Step(8); // a self-starting trigger starts now
        // Triggering again would restart a conversation that already runs, so this is done only if
        // the box is closed or was opened by another talker.
        if (!box.IsOpen || !ReferenceEquals(box.LastTalker, found)) found.TriggerDialogue();
        return (host, box, found);
    }

    private static int Play(ToolContext c, ToolContext inCopy, string data, string scene, string trigger, string locale, Queue<int> choices)
    {
        var opened = Open(inCopy, data, scene, trigger, locale);
        if (opened == null) return 1;
        var (host, box, _) = opened.Value;
        // Disposes the host on every way out of this method.
        using var _h = host;
        c.Out.WriteLine("\"" + scene + "\": " + trigger + " (" + locale + ")");
        if (box.Reward.Count > 0) c.Out.WriteLine("  rewards: " + string.Join(", ", box.Reward.Select(Loot)));
        // These two hold the record and position printed last. Null and -1 match no open sentence,
        // so the first one is printed.
        var lastShown = (Dialogue?)null;
        int shownAt = -1, count = 0;
        while (count < MaxSentences)
        {
            if (!ReferenceEquals(box.dll, lastShown) || box.o != shownAt)
            {
                if (box.IsOpen)
                {
                    // Rewards were printed once before the loop, so they are repeated only when
                    // the box has moved on to another dialogue record.
                    if (!ReferenceEquals(box.dll, lastShown) && lastShown != null && box.Reward.Count > 0) c.Out.WriteLine("  rewards: " + string.Join(", ", box.Reward.Select(Loot)));
                    lastShown = box.dll;
                    shownAt = box.o;
                    count++;
                    Print(c, box);
                }
            }
            // While options are on show the box is not advanced; only a click moves the play on.
            if (box.button.Count > 0)
            {
                for (int i = 0; i < box.button.Count; i++) c.Out.WriteLine("    " + (i + 1) + ") " + (box.button[i].identiver?.Content ?? box.button[i].Identifier));
                // The pick is 1-based, hence the - 1 below. A negative pick means that no answer
                // can be had, which ends the run with code 1.
                int pick = Choose(c, choices, box.button.Count);
                if (pick < 0) return 1;
                var button = box.button[pick - 1];
                c.Out.WriteLine("    chose " + pick + ": " + button.Identifier);
                // Scene, record and position are noted before the click, since the click may
                // replace them all and unchanged() compares against them.
                string before = host.World.ActiveScene.Name;
                var (record, position) = (box.dll, box.o);
                button.OnClick();
                host.Step(3);
                // True only while nothing has moved: same live box, record, position and scene,
                // with options still on show. One difference is enough to count as a reaction.
                bool unchanged() => box.IsAlive() && ReferenceEquals(record, box.dll) && position == box.o && box.button.Count > 0 && host.World.ActiveScene.Name == before;
                // A choice that changes scene does so behind the loading screen: wait a little for it.
                if (unchanged()) host.RunUntil(() => !unchanged(), 240);
                if (unchanged())
                {
                    // The box does not go on by itself after a click: an option that calls nothing ends the play here.
                    c.Out.WriteLine("  (the options stay on screen)");
                    return 0;
                }
                // Tested before the box is read again, because after a scene change the box may no
                // longer be alive.
                if (host.World.ActiveScene.Name != before || !box.IsAlive())
                {
                    c.Out.WriteLine("  (the choice leaves the scene for \"" + host.World.ActiveScene.Name + "\")");
                    return 0;
                }
                if (!box.IsOpen && box.button.Count == 0) break;
                // Goes back without advancing, so a sentence that the choice brought up is printed
                // first. Falling through would skip past it.
                continue;
            }
            if (!box.IsOpen) break;
            box.MenuDisplayNextSence();
            // A second call follows in the same round only if the box is still open and Reach is
            // still short of CharArray.Length.
            if (box.IsOpen && box.Reach < box.CharArray.Length) box.MenuDisplayNextSence();
            host.Step();
        }
        c.Out.WriteLine("  (the box closes)");
        return 0;
    }

    /// <summary>
    /// Takes queued picks first and then reads lines from the input. Returns a number from 1 to
    /// count, or -1 when neither source can answer.
    /// </summary>
    private static int Choose(ToolContext c, Queue<int> choices, int count)
    {
        while (true)
        {
            int pick;
            if (choices.Count > 0) pick = choices.Dequeue();
            else
            {
                if (c.In == null) { c.Out.WriteLine("    (no choice given: add --choose)"); return -1; }
                c.Out.Write("    choose 1-" + count + ": ");
                var line = c.In.ReadLine();
                if (line == null) { c.Out.WriteLine(); c.Out.WriteLine("    (no choice given: add --choose)"); return -1; }
                // A line that is not a number just brings the prompt back.
                if (!int.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out pick)) continue;
            }
            if (pick >= 1 && pick <= count) return pick;
            c.Out.WriteLine("    " + pick + " is not one of 1-" + count + ".");
            // With count 2 and "3,1" queued, 3 is refused and 1 is taken; with only "3" and no
            // input there is nothing left to try.
            if (c.In == null && choices.Count == 0) return -1;
        }
    }

    private static void Print(ToolContext c, DialogueManager box)
    {
        // The box's position is one ahead of the sentence on show: when o is 3, sentence 2 is
        // printed, and steps are matched by that same index.
        int k = box.o - 1;
        string speaker = box.nameText?.Content ?? box.TalkerName;
        c.Out.WriteLine("  [" + k + "] " + speaker + ": " + box.sa);
        c.Out.WriteLine("      portraits: left " + Portrait(box.aou) + ", right " + Portrait(box.aou1) + Middle(box));
        foreach (var step in box.enven)
        {
            if (step == null || step.Index != k) continue;
            // Calls print like code, with the argument form chosen by kind: Method(5),
            // Method("text") or Method().
            var calls = step.enven.Calls.Select(x => x.Method + (x.Arg == Engine.Events.EventArgKind.Int ? "(" + x.IntArg + ")" : x.Arg == Engine.Events.EventArgKind.Text ? "(\"" + x.TextArg + "\")" : "()"));
            // A step without calls is shown as "restaging"; its option count is added only when it
            // has options.
            c.Out.WriteLine("      step at " + k + ": " + (step.enven.Calls.Count == 0 ? "restaging" : string.Join(", ", calls)) + (step.events.Length > 0 ? ", " + step.events.Length + " options" : ""));
        }
    }

    /// <summary>The middle portrait of a row-built conversation, when one is on show.</summary>
    private static string Middle(DialogueManager box)
    {
        // Conversations without the row component, and those whose middle template is hidden, add
        // nothing to the line.
        var rows = box.LastTalker.IsAlive() ? box.LastTalker.GetComponent<DialogueTriggerSimplified>() : null;
        if (rows?.MidCharacterTemplate == null || !rows.MidCharacterTemplate.ActiveInHierarchy) return "";
        var body = rows.MidCharacterBase?.Sprite;
        var face = rows.MidCharacterExpression != null && rows.MidCharacterExpression.Object.ActiveSelf ? rows.MidCharacterExpression.Sprite : null;
        // The name is found through the picture: the library entry whose Base is the very sprite
        // on show. Without a match it prints "?".
        var who = rows.CharacterLib.FirstOrDefault(e => e?.character != null && ReferenceEquals(e.character.Base, body));
        string name = (who?.CharacterName ?? "?") + (face == null ? "" : " (" + Path.GetFileNameWithoutExtension(face.ContentPath.Length > 0 ? face.ContentPath : face.Name) + ")");
        // The dark object being switched on is what marks the portrait as dimmed.
        bool dimmed = rows.MidCharacterDark != null && rows.MidCharacterDark.Object.ActiveSelf;
        return ", middle " + name + (dimmed ? " (dimmed)" : " (lit)");
    }

    private static string Portrait(SceneObject? portrait)
    {
        if (!portrait.IsAlive()) return "none";
        // Cuts the suffix from the object's name to leave the character's name; a name without the
        // suffix is printed whole.
        string name = portrait.Name.EndsWith(CharacterInDialogueRuntime.NameSuffix, StringComparison.Ordinal)
            ? portrait.Name.Substring(0, portrait.Name.Length - CharacterInDialogueRuntime.NameSuffix.Length)
            : portrait.Name;
        // The face is the sprite on the portrait's first child. Its file name is shown, so a
        // ContentPath ending in "smile.png" prints as (smile).
        var face = portrait.Transform.ChildCount > 0 ? portrait.Transform.GetChild(0).Object.GetComponent<Image>()?.Sprite : null;
        return face == null ? name : name + " (" + Path.GetFileNameWithoutExtension(face.ContentPath.Length > 0 ? face.ContentPath : face.Name) + ")";
    }

    /// <summary>
    /// A range appears only when the bounds differ: 1 and 3 print "x1-3", 2 and 2 print "x2".
    /// Without an item the label stands in for the ID.
    /// </summary>
    private static string Loot(Game.Data.Loot l) => (l.item != null ? l.item.ID : l.Label) + " x" + l.CountMin + (l.CountMax != l.CountMin ? "-" + l.CountMax : "");
}
