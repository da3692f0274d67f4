using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Dialogue.Authoring;

/// <summary>
/// Where a graph's outputs go: a scene file (the designer tool) or a live world. Writes the
/// conversation and library into the trigger of the one object named <paramref name="name"/>,
/// making a new root object with a trigger when none has the name; returns what stopped it, or null.
/// </summary>
public interface IDialogueScene
{
    string? WriteTrigger(string name, Dialogue dialogue, CharacterInDialogueRuntime[] library);
}

/// <summary>
/// A dialogue graph (<c>content/dialogue/graphs/</c>): nodes named by their <c>"type"</c>, linked
/// by ids. The game plays the triggers a graph wrote, never the graph; the designer tool runs
/// it into <see cref="Scene"/>.
/// </summary>
public class DialogueGraph : Asset, IContentValidation
{
    /// <summary>The scene whose file the outputs are written into.</summary>
    public string Scene = "";

    public List<DialogueNode> Nodes = new();

    /// <summary>The node with this id, or null.</summary>
    public DialogueNode? Node(string nodeId)
    {
        foreach (var n in Nodes)
            if (n != null && n.id == nodeId) return n;
        return null;
    }

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            if (n == null) { problems.Add("Nodes[" + i + "]: empty"); continue; }
            if (string.IsNullOrEmpty(n.id)) problems.Add("Nodes[" + i + "].id: empty (links name nodes by id)");
            else if (at.TryGetValue(n.id, out int first)) problems.Add("Nodes[" + i + "].id: '" + n.id + "' is already the id of Nodes[" + first + "]");
            else at[n.id] = i;
        }
        var ports = new List<NodePort>();
        var outputs = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            if (n == null) continue;
            ports.Clear();
            n.Inputs(ports);
            foreach (var p in ports)
            {
                if (string.IsNullOrEmpty(p.Link)) continue;
                string field = "Nodes[" + i + "]." + p.Field;
                if (!at.TryGetValue(p.Link, out int j)) { problems.Add(field + ": links to '" + p.Link + "', which no node has as its id"); continue; }
                var from = Nodes[j];
                if (from.OutputKind != p.Kind)
                    problems.Add(field + ": links to '" + p.Link + "' (" + from.GetType().Name + "), whose output is " + Describe(from.OutputKind) + ", not " + Describe(p.Kind));
            }
            if (n is OutputDialogue o)
            {
                if (string.IsNullOrEmpty(o.Name)) problems.Add("Nodes[" + i + "].Name: empty (the output needs the name of its trigger's object)");
                else if (outputs.TryGetValue(o.Name, out int other)) problems.Add("Nodes[" + i + "].Name: '" + o.Name + "' is written by Nodes[" + other + "] too (one output per trigger)");
                else outputs[o.Name] = i;
            }
        }
        if (problems.Count == before)
        {
            var cycle = FindCycle();
            if (cycle != null) problems.Add("Nodes[" + Nodes.IndexOf(Node(cycle[0])!) + "]: the links go round in a circle (" + string.Join(" -> ", cycle) + ")");
        }
        return problems.Count == before;
    }

    private static string Describe(PortKind kind) => kind switch
    {
        PortKind.Conversation => "a conversation",
        PortKind.CharacterLibrary => "a character library",
        _ => "nothing",
    };

    /// <summary>The nodes with their inputs first (file order among equals); null when the links form a cycle.</summary>
    public List<DialogueNode>? Order()
    {
        var order = new List<DialogueNode>(Nodes.Count);
        var done = new HashSet<DialogueNode>(ReferenceEqualityComparer.Instance);
        var ports = new List<NodePort>();
        while (order.Count < Nodes.Count)
        {
            bool progressed = false;
            foreach (var n in Nodes)
            {
                if (done.Contains(n)) continue;
                ports.Clear();
                n.Inputs(ports);
                bool ready = true;
                foreach (var p in ports)
                {
                    var from = string.IsNullOrEmpty(p.Link) ? null : Node(p.Link);
                    if (from != null && !done.Contains(from)) { ready = false; break; }
                }
                if (!ready) continue;
                order.Add(n);
                done.Add(n);
                progressed = true;
            }
            if (!progressed) return null;
        }
        return order;
    }

    private List<string>? FindCycle()
    {
        if (Order() != null) return null;
        var ports = new List<NodePort>();
        foreach (var start in Nodes)
        {
            var path = new List<string> { start.id };
            var n = start;
            for (int step = 0; step <= Nodes.Count; step++)
            {
                ports.Clear();
                n.Inputs(ports);
                DialogueNode? next = null;
                foreach (var p in ports)
                    if (!string.IsNullOrEmpty(p.Link)) { next = Node(p.Link); if (next != null) break; }
                if (next == null) break;
                if (next.id == start.id) { path.Add(start.id); return path; }
                path.Add(next.id);
                n = next;
            }
        }
        return new List<string> { Nodes[0].id };
    }

    /// <summary>
    /// Runs every node, inputs first, writing each output into <paramref name="scene"/>. A graph
    /// that fails its check runs nothing; every problem goes to <paramref name="problems"/>.
    /// </summary>
    public bool Run(IDialogueScene scene, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int before = problems.Count;
        if (!Check(problems)) return false;
        var run = new DialogueGraphRun(this, scene, problems);
        foreach (var n in Order()!) n.Process(run);
        return problems.Count == before;
    }
}

/// <summary>One run of a graph: the linked values and the scene written into.</summary>
public sealed class DialogueGraphRun
{
    private readonly DialogueGraph _graph;
    private readonly IDialogueScene _scene;
    private readonly List<string> _problems;

    internal DialogueGraphRun(DialogueGraph graph, IDialogueScene scene, List<string> problems)
    {
        _graph = graph;
        _scene = scene;
        _problems = problems;
    }

    /// <summary>The output of the node linked as <paramref name="link"/>, or null when unlinked.</summary>
    public T? Input<T>(string link) where T : class =>
        string.IsNullOrEmpty(link) ? null : _graph.Node(link)?.OutputValue as T;

    public void Write(OutputDialogue output, Dialogue dialogue, CharacterInDialogueRuntime[] library)
    {
        var problem = _scene.WriteTrigger(output.Name, dialogue, library);
        if (problem != null) _problems.Add("Nodes[" + _graph.Nodes.IndexOf(output) + "].Name: " + problem);
    }
}

/// <summary>Writes graph outputs into a live world (tests, previews).</summary>
public sealed class WorldDialogueScene : IDialogueScene
{
    private readonly World _world;

    public WorldDialogueScene(World world) => _world = world;

    public string? WriteTrigger(string name, Dialogue dialogue, CharacterInDialogueRuntime[] library)
    {
        var holders = new List<SceneObject>();
        foreach (var scene in new[] { _world.ActiveScene, _world.KeptScene })
            foreach (var r in scene.Roots)
                Collect(r, name, holders);
        if (holders.Count > 1) return "'" + name + "' is the name of " + holders.Count + " objects (" + string.Join(", ", holders.Select(Path)) + "); nothing written";
        SceneObject holder;
        DialogueTrigger? trigger;
        if (holders.Count == 0)
        {
            holder = _world.Create(name);
            trigger = holder.AddComponent<DialogueTrigger>();
        }
        else
        {
            holder = holders[0];
            trigger = holder.GetComponent<DialogueTrigger>();
            if (trigger == null) return "the object '" + Path(holder) + "' has no DialogueTrigger; nothing written";
        }
        trigger.dialogue = dialogue;
        trigger.CharacterLib = library;
        holder.Name = name;
        return null;
    }

    private static void Collect(SceneObject o, string name, List<SceneObject> into)
    {
        if (o.IsDestroyed) return;
        if (o.Name == name) into.Add(o);
        for (int c = 0; c < o.Transform.ChildCount; c++) Collect(o.Transform.GetChild(c).Object, name, into);
    }

    private static string Path(SceneObject o)
    {
        var parent = o.Transform.Parent;
        return parent == null ? o.Name : Path(parent.Object) + "/" + o.Name;
    }
}

/// <summary>Targets for step lists of graph-built conversations, which live in no scene.</summary>
public class DialogueEventOutScene : Asset
{
    /// <summary>The left portrait of the scene's first self-starting trigger becomes its library's entry <paramref name="i"/>.</summary>
    [Engine.Events.Bindable]
    public void ChangeFace(int i)
    {
        var world = World.Current;
        if (world == null) return;
        foreach (var t in world.Scan<DialogueTrigger>())
        {
            if (t.IsDestroying() || !t.TriggerStart) continue;
            t.ChangeFace(i);
            return;
        }
    }

    /// <summary>The scene's box goes on; <paramref name="i"/> is not read.</summary>
    [Engine.Events.Bindable]
    public void NextSentence(int i) => World.Current?.FindFirst<DialogueManager>()?.DisplayNextSentence();
}
