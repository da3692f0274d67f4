using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A call of a [Bindable] operation by name with a constant argument, made on every component
/// of an object that has it (clip events, timeline markers).
/// </summary>
public abstract class OperationCall
{
    /// <summary>Name of a public method marked [Bindable].</summary>
    public string Method = "";

    /// <summary>None, Int, Float, Text, Flag or Reference.</summary>
    public EventArgKind Arg;

    public int IntArg;
    public float FloatArg;
    public string TextArg = "";
    public bool FlagArg;

    /// <summary>An asset, template or object passed to the operation.</summary>
    public EngineObject? ReferenceArg;

    // Operations found per component class, swapped whole so readers never see a half-written table.
    internal OperationCache Cache;
}
