namespace Gillbrawl.Game.Dialogue.Authoring;

/// <summary>What flows along a link.</summary>
public enum PortKind
{
    None,
    Conversation,
    CharacterLibrary,
}

/// <summary>An input port of a node: the field, the id of the node linked to it ("" for none) and what it takes.</summary>
public readonly record struct NodePort(string Field, string Link, PortKind Kind);

/// <summary>
/// A node of a dialogue graph. Input ports hold the linked node's <see cref="id"/>; outputs are
/// filled by <see cref="Process"/> when the graph runs, inputs first.
/// </summary>
public abstract record DialogueNode
{
    public string id = "";

    /// <summary>The title a graph view shows.</summary>
    public virtual string name => GetType().Name;

    /// <summary>The compute step; the linked values are read through <paramref name="run"/>.</summary>
    public abstract void Process(DialogueGraphRun run);

    /// <summary>Adds this node's input ports to <paramref name="into"/>.</summary>
    public virtual void Inputs(List<NodePort> into)
    {
    }

    /// <summary>What the output port gives.</summary>
    public virtual PortKind OutputKind => PortKind.None;

    /// <summary>The output's value after <see cref="Process"/>.</summary>
    public virtual object? OutputValue => null;

    /// <summary>A conversation that starts from <paramref name="source"/>: its fields copied (arrays shared), or empty when there is none.</summary>
    protected static Dialogue Carry(Dialogue? source)
    {
        var d = new Dialogue();
        if (source == null) return d;
        d.name = source.name;
        d.KarakterTerlibat = source.KarakterTerlibat;
        d.KarakterTerlibat1 = source.KarakterTerlibat1;
        d.sentences = source.sentences;
        d.events = source.events;
        d.Reward = source.Reward;
        // The table goes along too, or a built conversation would show raw sentences in every language.
        d.LocalizationTableName = source.LocalizationTableName;
        return d;
    }

    protected static T[] Append<T>(T[]? array, T item)
    {
        var old = array ?? Array.Empty<T>();
        var grown = new T[old.Length + 1];
        Array.Copy(old, grown, old.Length);
        grown[old.Length] = item;
        return grown;
    }
}

/// <summary>The starting conversation of a chain.</summary>
public sealed record DialogueSetup : DialogueNode
{
    public Dialogue dialogue = new();
    public Dialogue? output;

    public override string name => "DialogueSetup";
    public override PortKind OutputKind => PortKind.Conversation;
    public override object? OutputValue => output;

    public override void Process(DialogueGraphRun run) => output = dialogue;
}

/// <summary>Appends one sentence to its input's conversation.</summary>
public sealed record DialogueNodes : DialogueNode
{
    public string In = "";
    public string sentence = "";
    public Dialogue? output;

    public override string name => "DialogueNodes";
    public override PortKind OutputKind => PortKind.Conversation;
    public override object? OutputValue => output;

    public override void Inputs(List<NodePort> into) => into.Add(new NodePort(nameof(In), In, PortKind.Conversation));

    public override void Process(DialogueGraphRun run)
    {
        var d = Carry(run.Input<Dialogue>(In));
        d.sentences = Append(d.sentences, sentence ?? "");
        output = d;
    }
}

/// <summary>Appends one step, with its options, to its input's conversation.</summary>
public sealed record ButtonOptionDialogue : DialogueNode
{
    public string In = "";
    public DialougeEffent events = new();

    /// <summary>Kept for designers; no step reads it.</summary>
    public int o;

    public Dialogue? output;

    public override string name => "ButtonOptionDialogue";
    public override PortKind OutputKind => PortKind.Conversation;
    public override object? OutputValue => output;

    public override void Inputs(List<NodePort> into) => into.Add(new NodePort(nameof(In), In, PortKind.Conversation));

    public override void Process(DialogueGraphRun run)
    {
        var d = Carry(run.Input<Dialogue>(In));
        d.events = Append(d.events, events);
        output = d;
    }
}

/// <summary>A portrait library for the output's trigger.</summary>
public sealed record CharacterLib : DialogueNode
{
    public List<CharacterInDialogueRuntime> CharacterLibs = new();
    public List<CharacterInDialogueRuntime>? output;

    public override string name => "CharacterLib";
    public override PortKind OutputKind => PortKind.CharacterLibrary;
    public override object? OutputValue => output;

    public override void Process(DialogueGraphRun run) => output = CharacterLibs;
}

/// <summary>Writes its conversation and library into the trigger of the scene object named <see cref="Name"/>.</summary>
public sealed record OutputDialogue : DialogueNode
{
    public string input = "";
    public string CharacterLib = "";
    public string Name = "";

    public override void Inputs(List<NodePort> into)
    {
        into.Add(new NodePort(nameof(input), input, PortKind.Conversation));
        into.Add(new NodePort(nameof(CharacterLib), CharacterLib, PortKind.CharacterLibrary));
    }

    public override void Process(DialogueGraphRun run)
    {
        var d = run.Input<Dialogue>(input) ?? new Dialogue();
        var lib = run.Input<List<CharacterInDialogueRuntime>>(CharacterLib);
        run.Write(this, d, lib == null ? Array.Empty<CharacterInDialogueRuntime>() : lib.ToArray());
    }
}
