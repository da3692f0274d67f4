namespace Gillbrawl.Engine.Animation;

/// <summary>Whether a state's clip loops.</summary>
public enum StateLoop
{
    /// <summary>As the clip's own <see cref="AnimationClip.Loop"/> says.</summary>
    FromClip,
    Loop,
    Once,
}
