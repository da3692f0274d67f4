using Gillbrawl.Engine.Persistence;

/// <summary>A record that contains itself, for shared references and cycles.</summary>
[Serializable, SaveRecord]
public class Node
{
    public string? Label;
    public Node? Next;
    public List<Node>? Children;
}
