namespace Gillbrawl.Engine.Animation;

/// <summary>What an animator parameter holds.</summary>
public enum AnimatorParameterKind
{
    Bool,

    /// <summary>A flag that stays set until a transition using it fires, or it is reset.</summary>
    Trigger,

    Float,
    Int,
}
