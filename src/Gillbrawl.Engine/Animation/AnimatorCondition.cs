namespace Gillbrawl.Engine.Animation;

/// <summary>One test a transition needs: a parameter, how it is tested and the threshold.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public ConditionMode Mode;
    public float Threshold;
}
