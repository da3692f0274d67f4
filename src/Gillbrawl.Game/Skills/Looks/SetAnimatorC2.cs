using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>At start, the animator in its parents trades controller <see cref="ac"/> (matched by name) for <see cref="act"/>.</summary>
public class SetAnimatorC2 : Component
{
    public AnimatorController? ac;
    public AnimatorController? act;

    protected override void OnStart()
    {
        var anim = SkillMath.InParents<Animator>(Object);
        if (anim?.Controller != null && ac != null && anim.Controller.Name == ac.Name) anim.Controller = act;
    }
}
