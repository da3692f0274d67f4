/*
 * Tests dialogue graphs, whose nodes name their predecessor by id and are run into a world to fill
 * a DialogueTrigger. Run follows the links from the setup to the output node, which finds or makes
 * the scene object of its name and writes the conversation there. It returns false and adds lines
 * to the problem list when a graph is not fit to run. The tests cover the order of the chain,
 * which records are shared or new, the handling of names, and the content check that reports
 * faulty graph files.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Dialogue.Authoring;
using GameDialogue = Gillbrawl.Game.Dialogue.Dialogue;

namespace Gillbrawl.Game.Tests.Conversations;

public class DialogueGraphTests
{
    private static DialogueGraph Graph(params DialogueNode[] nodes) => new() { Nodes = new List<DialogueNode>(nodes) };

    /// <summary>
    /// Links setup, n1, n2, n3 and the output in a line, with the character library joined at the
    /// output. Shuffling reverses the list, so each node then stands before the one it links to.
    /// The setup is returned so a test can see whether running changed it.
    /// </summary>
    private static (DialogueGraph Graph, DialogueSetup Setup) Chain(string name, bool shuffled = false)
    {
        var setup = new DialogueSetup { id = "setup", dialogue = new GameDialogue { name = "Darsa", sentences = new[] { "s1", "s2" }, LocalizationTableName = "T" } };
        var nodes = new List<DialogueNode>
        {
            setup,
            new DialogueNodes { id = "n1", In = "setup", sentence = "n1" },
            new DialogueNodes { id = "n2", In = "n1", sentence = "n2" },
            new DialogueNodes { id = "n3", In = "n2", sentence = "n3" },
            new CharacterLib { id = "lib", CharacterLibs = new() { new CharacterInDialogueRuntime { CharacterName = "Darsa" } } },
            new OutputDialogue { id = "out", input = "n3", CharacterLib = "lib", Name = name },
        };
        if (shuffled) nodes.Reverse();
        return (Graph(nodes.ToArray()), setup);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_setup_of_two_sentences_and_three_sentence_nodes_give_five_in_chain_order_whatever_the_file_order(bool shuffled)
    {
        using var rig = new DialogueRig();
        var (graph, setup) = Chain("Intro", shuffled);
        var problems = new List<string>();
        Assert.True(graph.Run(new WorldDialogueScene(rig.F.World), problems), string.Join("\n", problems));
        var trigger = rig.F.World.Find("Intro")!.GetComponent<DialogueTrigger>()!;
        // The two sentences of the setup come first, then one from each node as the links run,
        // also when the list is reversed.
        Assert.Equal(new[] { "s1", "s2", "n1", "n2", "n3" }, trigger.dialogue.sentences);
        // The authored record still has two sentences, so running the graph again does not make it
        // longer.
        Assert.Equal(new[] { "s1", "s2" }, setup.dialogue.sentences);
        Assert.Equal("Darsa", trigger.dialogue.name);
        Assert.Equal("Darsa", Assert.Single(trigger.CharacterLib).CharacterName);
    }

    [Fact]
    public void A_step_node_appends_its_step_in_a_new_array_and_shares_the_sentences()
    {
        var first = new DialougeEffent { Index = 0 };
        var setup = new DialogueSetup { id = "s", dialogue = new GameDialogue { sentences = new[] { "a" }, events = new[] { first } } };
        var step = new ButtonOptionDialogue { id = "b", In = "s", events = new DialougeEffent { Index = 1 } };
        using var rig = new DialogueRig();
        Assert.True(Graph(setup, step).Run(new WorldDialogueScene(rig.F.World), new List<string>()));
        // The output holds the setup's step followed by the node's own, while the setup keeps its
        // single step. The sentences are the same array in both, so changing them in place would
        // alter the authored record too.
        Assert.Equal(new[] { first, step.events }, step.output!.events);
        Assert.Same(first, Assert.Single(setup.dialogue.events));
        Assert.Same(setup.dialogue.sentences, step.output.sentences);
    }

    [Fact]
    public void Running_twice_with_one_name_rewrites_the_same_trigger_and_a_name_held_twice_or_by_an_object_without_a_trigger_writes_nothing()
    {
        using var rig = new DialogueRig();
        var scene = new WorldDialogueScene(rig.F.World);
        Assert.True(Chain("Intro").Graph.Run(scene, new List<string>()));
        var first = rig.F.World.Find("Intro")!;
        // A freshly built graph with the same name must find the object of the first run, so one
        // root called Intro remains.
        Assert.True(Chain("Intro").Graph.Run(scene, new List<string>()));
        Assert.Single(rig.F.World.ActiveScene.Roots, r => r.Name == "Intro");
        Assert.Same(first, rig.F.World.Find("Intro"));

        // An object without a trigger is refused and reported; it is not given one.
        rig.F.World.Create("Plain");
        var problems = new List<string>();
        Assert.False(Chain("Plain").Graph.Run(scene, problems));
        Assert.Contains("'Plain' has no DialogueTrigger", Assert.Single(problems));

        var twin = rig.F.World.Create("Twin");
        twin.AddComponent<DialogueTrigger>();
        // The twin sits under the box and not at the root, so the name has to be looked for at
        // every depth. The problem line gives its full path to tell the two apart.
        var inner = rig.F.World.Create("Twin", rig.Box.Transform).AddComponent<DialogueTrigger>();
        problems.Clear();
        Assert.False(Chain("Twin").Graph.Run(scene, problems));
        var line = Assert.Single(problems);
        Assert.Contains("2 objects", line);
        Assert.Contains("Canvas/Box/Twin", line);
        // With two candidates, neither is picked: the inner trigger's conversation is still empty.
        Assert.Empty(inner.dialogue.sentences);
    }

    [Fact]
    public void A_built_chain_keeps_its_table_and_shows_English_in_en_US()
    {
        using var rig = new DialogueRig(writeTables: false);
        rig.F.WriteStrings("id", DialogueRig.Tables);
        // Entry 3 belongs to the sentence of node n1, the third after the setup's two. It is found
        // only if the built conversation keeps the table name and counts positions along the whole
        // chain.
        rig.F.WriteStrings("en-US", new[] { ("T", "1", "T one"), ("T", "3", "T three") });
        rig.Restart();
        var strings = rig.F.World.GetSystem<Engine.Text.StringTables>()!;
        strings.SelectLocale(strings.IndexOfLocale("en-US"));
        var (graph, _) = Chain("Intro");
        Assert.True(graph.Run(new WorldDialogueScene(rig.F.World), new List<string>()));
        var trigger = rig.F.World.Find("Intro")!.GetComponent<DialogueTrigger>()!;
        Assert.Equal("T", trigger.dialogue.LocalizationTableName);
        trigger.TriggerDialogue();
        Assert.Equal("T one", rig.Box.sa);
        rig.TapThrough();
        rig.TapThrough();
        Assert.Equal("T three", rig.Box.sa);
    }

    [Fact]
    public void The_out_of_scene_face_change_needs_a_self_starting_trigger_and_next_sentence_advances()
    {
        using var rig = new DialogueRig();
        var outScene = new DialogueEventOutScene();
        var trigger = rig.Trigger("Intro", DialogueRig.Talk("", "a", "b"));
        var darsa = new CharacterInDialogue { Base = rig.Pic("darsa", 10, 10) };
        trigger.CharacterLib = new[] { new CharacterInDialogueRuntime { CharacterName = "Darsa", character = darsa } };
        trigger.TriggerDialogue();
        // The trigger does not start by itself yet, so the call is ignored and no portrait
        // appears. The same call works once TriggerStart is set.
        outScene.ChangeFace(0);
        Assert.Null(rig.Box.aou);
        trigger.TriggerStart = true;
        outScene.ChangeFace(0);
        Assert.Equal("Darsa InDialogue", rig.Box.aou!.Name);

        // The argument is no count or position here: with 7 the box still goes on by one, from "a"
        // to "b".
        outScene.NextSentence(7);
        Assert.Equal("b", rig.Box.sa);
    }

    /// <summary>
    /// Each row is a description, the nodes placed after a valid setup, and the text expected in
    /// the report. The setup is Nodes[0], so a row's first node is Nodes[1]; in the row with a
    /// CharacterLib ahead of the faulty node, the fault is at Nodes[2].
    /// </summary>
    public static TheoryData<string, string, string> BadGraphs => new()
    {
        { "unknown node type", "{ \"type\": \"DialogueMaker\", \"id\": \"x\" }", "Nodes[1]" },
        { "repeated id", "{ \"type\": \"DialogueNodes\", \"id\": \"setup\", \"In\": \"\" }", "Nodes[1].id: 'setup' is already the id of Nodes[0]" },
        { "link to a missing node", "{ \"type\": \"DialogueNodes\", \"id\": \"n\", \"In\": \"nowhere\" }", "Nodes[1].In: links to 'nowhere', which no node has" },
        { "link to another port kind", "{ \"type\": \"CharacterLib\", \"id\": \"lib\" }, { \"type\": \"DialogueNodes\", \"id\": \"n\", \"In\": \"lib\" }", "Nodes[2].In: links to 'lib' (CharacterLib), whose output is a character library, not a conversation" },
        { "cycle", "{ \"type\": \"DialogueNodes\", \"id\": \"a\", \"In\": \"b\" }, { \"type\": \"DialogueNodes\", \"id\": \"b\", \"In\": \"a\" }", "go round in a circle" },
        { "two outputs to one trigger", "{ \"type\": \"OutputDialogue\", \"id\": \"o1\", \"input\": \"setup\", \"Name\": \"Intro\" }, { \"type\": \"OutputDialogue\", \"id\": \"o2\", \"input\": \"setup\", \"Name\": \"Intro\" }", "Nodes[2].Name: 'Intro' is written by Nodes[1] too" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_bad_graph_fails_the_content_check_at_its_file_and_field_and_runs_nothing(string what, string nodes, string expected)
    {
        using var rig = new DialogueRig();
        string folder = Path.Combine(rig.F.Root, "graphs-content");
        Directory.CreateDirectory(Path.Combine(folder, "dialogue", "graphs"));
        File.WriteAllText(Path.Combine(folder, "dialogue", "graphs", "Bad.json"),
            "{ \"kind\": \"DialogueGraph\", \"Nodes\": [ { \"type\": \"DialogueSetup\", \"id\": \"setup\" }, " + nodes + " ] }");
        var report = ContentCheck.Run(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        // A fault must give exactly one issue, even in the cycle row, where two nodes are at fault
        // together.
        var line = Assert.Single(report.Issues).ToString();
        Assert.Contains("dialogue/graphs/Bad.json", line);
        // For an unknown type, naming the type is accepted in place of the node's position.
        Assert.True(line.Contains(expected) || (what == "unknown node type" && line.Contains("DialogueMaker")), what + ": " + line);
    }

    [Fact]
    public void A_graph_that_fails_its_check_writes_nothing_into_the_world()
    {
        using var rig = new DialogueRig();
        var (graph, _) = Chain("Intro");
        // The rest of the graph is sound and would create Intro. Only the repeated id n1 spoils
        // it, so finding no Intro shows the check runs before anything is written.
        graph.Nodes.Add(new DialogueNodes { id = "n1", In = "n3" });
        var problems = new List<string>();
        Assert.False(graph.Run(new WorldDialogueScene(rig.F.World), problems));
        Assert.Null(rig.F.World.Find("Intro"));
        Assert.NotEmpty(problems);
    }
}
