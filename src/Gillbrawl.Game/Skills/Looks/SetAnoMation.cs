using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Each strike of <see cref="dc"/> plays <see cref="AnimationName"/> on <see cref="anim"/> at once and clears its "Completed".</summary>
public class SetAnoMation : Component
{
    public Animator? anim;
    public DamageCollision? dc;
    public string AnimationName = "";

    protected override void OnStart()
    {
        if (dc != null) dc.act += PLasy;
    }

    [Bindable]
    public void PLasy()
    {
        if (!anim.IsAlive()) return;
        anim.Play(AnimationName);
        anim.SetBool("Completed", false);
    }
}
