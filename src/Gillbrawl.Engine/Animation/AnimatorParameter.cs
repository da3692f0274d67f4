namespace Gillbrawl.Engine.Animation;

/// <summary>One parameter of a controller, with the value it starts with.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterKind Kind;

    /// <summary>Start value of a Bool (a Trigger always starts clear).</summary>
    public bool DefaultBool;

    public float DefaultFloat;
    public int DefaultInt;
}
